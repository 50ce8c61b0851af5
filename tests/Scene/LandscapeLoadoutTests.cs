using System.Numerics;
using Trellan.Platform;

namespace Trellan.Tests.Flows;

/// <summary>Where the loadout's three parts are drawn in a short wide window, and that elsewhere they stay put.</summary>
public sealed class LandscapeLoadoutTests
{
    private static ScreenArea Window(float width, float height)
    {
        var area = new ScreenArea();
        area.FitWindow(width, height);
        return area;
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1280f, 800f)]
    [InlineData(1366f, 768f)]
    public void The_board_and_the_side_column_stand_apart_with_three_equal_gaps_the_top_bar_at_the_top_and_the_controls_at_the_bottom(
        float width, float height)
    {
        var area = Window(width, height);
        float k = area.UiScale;
        Assert.True(k > 1f);
        var visible = area.Visible;
        var board = LandscapeLoadout.Board(area);
        var top = LandscapeLoadout.TopBar(area);
        var controls = LandscapeLoadout.Controls(area);
        float boardLeft = board.Apply(Vector2.Zero).X, boardRight = board.Apply(new Vector2(Screen.Width, 0f)).X;
        float sideLeft = top.Apply(Vector2.Zero).X, sideRight = top.Apply(new Vector2(Screen.Width, 0f)).X;
        float gap = boardLeft - visible.X;
        Assert.True(gap > 0f);
        Assert.Equal(gap, sideLeft - boardRight, 2);
        Assert.Equal(gap, visible.XMax - sideRight, 2);
        Assert.Equal(sideLeft, controls.Apply(Vector2.Zero).X, 2);
        // Everything at the UI scale; the top bar keeps its place under the window's top, the controls theirs above
        // its bottom, and the board is centred in the window's height.
        foreach (var zoom in new[] { board, top, controls }) Assert.Equal(k, zoom.Scale);
        Assert.Equal(0f, top.Apply(Vector2.Zero).Y, 2);
        Assert.Equal(Screen.Height, controls.Apply(new Vector2(0f, Screen.Height)).Y, 2);
        float boardTop = board.Apply(new Vector2(0f, LandscapeLoadout.BoardTop)).Y;
        float boardBottom = board.Apply(new Vector2(0f, LandscapeLoadout.BoardBottom)).Y;
        Assert.Equal(Screen.Height - boardBottom, boardTop, 2);
        Assert.True(boardTop > 0f);
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1920f, 1080f)]
    [InlineData(2560f, 1080f)]
    [InlineData(720f, 1600f)]
    public void Where_the_UI_keeps_its_scale_the_loadout_keeps_its_column(float width, float height)
    {
        var area = Window(width, height);
        Assert.True(LandscapeLoadout.Board(area).IsIdentity);
        Assert.True(LandscapeLoadout.TopBar(area).IsIdentity);
        Assert.True(LandscapeLoadout.Controls(area).IsIdentity);
    }
}
