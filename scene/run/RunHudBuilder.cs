using System.Numerics;
using Trellan.Platform;
using T = RunTuning;

/// <summary>The run's health bar under the top bar, and the red flash over the whole screen when the runner is hit.</summary>
public static class RunHudBuilder
{
    public static void Build(SceneContext ctx, GameInProgressState run)
    {
        var panel = run.SceneObject;
        var back = UiBuilder.Image(panel, "HealthBar", T.HealthBarBack, Vector2.Zero, new Vector2(40f, 160f), new Vector2(460f, 60f));
        back.CornerRadius = 30f;
        var fill = UiBuilder.Image(back.SceneObject, "Fill", T.HealthBar, Vector2.Zero, Vector2.Zero, new Vector2(460f, 60f));
        fill.RectTransform!.Stretch(6f);
        fill.CornerRadius = 24f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        var label = UiBuilder.Label(back.SceneObject, "HealthLabel", "HP", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(120f, 60f), 44f,
            TextAlignment.MiddleLeft);
        label.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        var bar = back.SceneObject.AddComponent<HealthBar>();
        bar._filledImage = fill;
        ctx.GameManager.HealthBar = bar;

        var flash = UiBuilder.Canvas(ctx.Ui, "ScreenBlood", sortOrder: 15);
        // The flash goes to full alpha; the group keeps it a tint the run shows through.
        flash.SceneObject.AddComponent<CanvasGroup>().Alpha = T.ScreenBloodAlpha;
        var blood = UiBuilder.Panel(flash.SceneObject, "Blood").SceneObject.AddComponent<Image>();
        blood.Color = T.ScreenBlood;
        blood.RaycastTarget = false;
        ctx.GameManager._screenBlood = blood;
        WindowAnchors.TopBarAndCovers(flash.SceneObject);
    }
}
