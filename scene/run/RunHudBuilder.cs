using System.Numerics;
using Trellan.Platform;
using T = RunTuning;

/// <summary>
/// The run's health bar under the top bar with its numbers, the sword's damage beside it, the gates' range and fire
/// rate below it, and the red flash over the whole screen when the runner is hit.
/// </summary>
public static class RunHudBuilder
{
    private static readonly Color BadgeBack = new(0.05f, 0.12f, 0.3f, 0.55f);
    private static readonly Color Caption = new(1f, 1f, 1f, 0.8f);

    private static RunStats Stats(SceneObject panel, SceneObject healthBar)
    {
        var stats = panel.AddComponent<RunStats>();
        var health = UiBuilder.Label(healthBar, "HealthValue", "0 / 0", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(300f, 60f),
            44f, TextAlignment.MiddleRight);
        health.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        stats._healthText = health;

        var damage = UiBuilder.Image(panel, "DamageBadge", BadgeBack, Vector2.Zero, new Vector2(520f, 128f), new Vector2(204f, 124f));
        UiBuilder.Label(damage.SceneObject, "DamageCaption", "DAMAGE", new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(204f, 48f), 44f)
            .Color = Caption;
        stats._damageText = Centred(UiBuilder.Label(damage.SceneObject, "DamageValue", "0", new Vector2(0.5f, 0f), new Vector2(0f, 48f),
            new Vector2(204f, 72f), 68f));

        stats._rangeText = Pill(panel, "Range", "RANGE", new Vector2(40f, 236f), 330f);
        stats._fireRateText = Pill(panel, "FireRate", "FIRE RATE", new Vector2(386f, 236f), 410f);

        // The health a strike took pops over the middle of the bar, white on the red.
        var lost = Centred(UiBuilder.Label(panel, "HealthLost", "", Vector2.Zero, new Vector2(190f, 152f), new Vector2(160f, 76f), 60f));
        lost.ShadowColor = new Color(0f, 0f, 0f, 0.8f);
        stats._healthLostText = lost;
        (stats._leftFlash, stats._rightFlash) = (EdgeGlow(panel, "LeftHitFlash", left: true), EdgeGlow(panel, "RightHitFlash", left: false));

        var change = Centred(UiBuilder.Label(panel, "GateChange", "", Vector2.Zero, new Vector2(0f, 316f), new Vector2(1080f, 96f), 76f));
        change.ShadowOffset = new Vector2(0f, 6f);
        change.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        stats._changeText = change;
        return stats;
    }

    // A red glow along one screen edge: bands of falling strength, strongest at the edge; off until a strike lights it.
    private static CanvasGroup EdgeGlow(SceneObject panel, string name, bool left)
    {
        var side = new Vector2(left ? 0f : 1f, 0f);
        var rect = UiBuilder.Element(panel, name).Set(side, side + Vector2.UnitY, side, Vector2.Zero, new Vector2(T.HitGlowWidth, 0f));
        var group = rect.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        for (int i = 0; i < T.HitGlowBands; i++)
        {
            float width = T.HitGlowWidth * (1f - i / (float)T.HitGlowBands);
            var band = UiBuilder.Element(rect.SceneObject, "Band" + i).Set(side, side + Vector2.UnitY, side, Vector2.Zero, new Vector2(width, 0f));
            var image = band.SceneObject.AddComponent<Image>();
            image.Color = T.ScreenBlood.WithAlpha(T.HitGlowBandAlpha);
            image.RaycastTarget = false;
        }
        return group;
    }

    // A small badge "CAPTION 100%" whose value pops on its own.
    private static Text Pill(SceneObject panel, string name, string caption, Vector2 position, float width)
    {
        var back = UiBuilder.Image(panel, name + "Badge", BadgeBack, Vector2.Zero, position, new Vector2(width, 60f));
        back.CornerRadius = 30f;
        UiBuilder.Label(back.SceneObject, name + "Caption", caption, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(width - 140f, 60f),
            44f, TextAlignment.MiddleLeft).Color = Caption;
        return Centred(UiBuilder.Label(back.SceneObject, name + "Value", "100%", new Vector2(1f, 0.5f), new Vector2(-16f, 0f),
            new Vector2(124f, 60f), 44f, TextAlignment.MiddleRight));
    }

    /// <summary>Pivots a label on its centre, where it stands, so it grows in place when it pops.</summary>
    private static Text Centred(Text label)
    {
        var rect = label.RectTransform!;
        var size = rect.SizeDelta;
        var corner = rect.AnchoredPosition - rect.Pivot * size;
        rect.Set(rect.AnchorMin, rect.AnchorMax, new Vector2(0.5f), corner + size * 0.5f, size);
        return label;
    }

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
        ctx.GameManager.RunStats = Stats(panel, back.SceneObject);
        if (ctx.GameManager.Player is { } player) ctx.GameManager.RunStats._overHeadText = RunnerBuilder.DamageBadge(player);

        var flash = UiBuilder.Canvas(ctx.Ui, "ScreenBlood", sortOrder: 15);
        // The flash goes to full alpha; the group keeps it a tint the run shows through.
        flash.SceneObject.AddComponent<CanvasGroup>().Alpha = T.ScreenBloodAlpha;
        var blood = UiBuilder.Panel(flash.SceneObject, "Blood").SceneObject.AddComponent<Image>();
        blood.Color = T.ScreenBlood;
        blood.RaycastTarget = false;
        ctx.GameManager._screenBlood = blood;
        WindowAnchors.FollowWindowSides(flash.SceneObject);
    }
}
