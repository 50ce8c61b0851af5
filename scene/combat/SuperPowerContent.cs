/*
 * Assembles what the super power shows and hands each piece to the SuperPower component or the
 * game manager, which hold the references from then on. Build is the entry point: it creates the
 * component, fills in its tuning, then has one helper per piece add screen elements under the
 * run's panel and world objects under the scene context, the runner or the camera. The helpers
 * return nothing to keep in this class, so its only field is a list of names. Pieces that should
 * not show yet are left inactive, transparent or disabled. Build must run after the game manager
 * has its player and camera manager, because the sparkle and the hero hang from them.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Helpers;
using T = SuperPowerTuning;

/// <summary>
/// The super power's scene content: the component on the managers, its meter, button, flame, tutorial hand and
/// dimming, the drawing prompt and countdown and the moon on the run's screen; the drawn line, the beams, the
/// sparkle around the runner and the hero figure in the sky.
/// </summary>
public static class SuperPowerContent
{
    /// <summary>
    /// Child names that Build looks up on the run's panel. They must match the elements' names
    /// exactly, since a name that is not found is skipped without an error and that element stays
    /// out of _disableUI.
    /// </summary>
    private static readonly string[] RunHud = { "ProgressBar", "LevelBadge", "Coins", "HealthBar" };

    /// <summary>
    /// Creates the component first, because the helpers write their results straight into its
    /// fields. The run's panel must already hold its interface, or the lookups by name find nothing
    /// to add to _disableUI.
    /// </summary>
    public static SuperPower Build(SceneContext ctx, GameInProgressState run)
    {
        var gm = ctx.GameManager;
        var superPower = ctx.Child(ctx.Managers, "SuperPower").AddComponent<SuperPower>();
        gm.SuperPower = superPower;
        superPower._maxKillCount = T.MaxKillCount;
        superPower._time = T.DrawingSeconds;
        superPower.KillTime = T.KillTime;
        superPower._sliceableLayer = LayerMask.GetMask("Enemy");
        superPower._mainLight = MainLight(ctx);

        var panel = run.SceneObject;
        // Behind the run's own interface, so the moon never covers the top bar.
        Moon(panel, superPower);
        foreach (var name in RunHud)
            if (panel.Transform.Find(name) is { } element) superPower._disableUI.Add(element.SceneObject);
        // The dimming layer is added before the meter and the hand, the order that keeps the
        // button and the hand above it. Keep this sequence when adding elements.
        Tutorial(panel, superPower);
        // Meter returns the root of its whole group, so this one entry covers the bar, caption,
        // kill step, flame, button and "TAP!" call together. The hand, prompt and dimming layer
        // are not in the list and are handled through their own fields.
        superPower._disableUI.Add(Meter(panel, superPower));
        Hand(panel, superPower);
        Prompt(panel, superPower);

        // One material serves both the drawn line and the beam, so a change to it shows on both.
        // It is white, and each line sets its own colour and width on its renderer.
        var glow = new Material("SuperPowerGlow", Color.White) { Blend = BlendMode.Additive, Unlit = true, UseFog = false };
        superPower._lineDraw = Line(ctx, glow);
        gm.BeamLine = BeamLine(ctx, glow);
        gm.BeamStart = Orb(ctx, "BeamStart", 0.18f);
        gm.BeamEnd = Orb(ctx, "BeamEnd", 0.22f);
        // The sparkle hangs from the player's parent, not the player itself. If the player or its
        // parent is absent, _startParticle is left unassigned and the rest of the build goes on.
        var runner = gm.Player?.Transform.Parent?.SceneObject;
        if (runner != null) superPower._startParticle = Sparkle(runner);
        var camera = gm.CameraManager?.SceneObject;
        if (camera != null) superPower.heroFigure = Hero(camera);
        return superPower;
    }

    /// <summary>
    /// Asks each root in order for one light, counting inactive objects, and returns the first that
    /// is directional. The result is null when no root yields one, so users of _mainLight must
    /// allow for that.
    /// </summary>
    private static Light? MainLight(SceneContext ctx)
    {
        foreach (var root in ctx.Roots)
            if (root.GetComponentInChildren<Light>(includeInactive: true) is { Type: LightType.Directional } light) return light;
        return null;
    }

    // ---- the run's screen ----

    /// <summary>The meter (a bar whose dark cover the slider pulls back as kills come) and the button with its flame.</summary>
    private static SceneObject Meter(SceneObject panel, SuperPower superPower)
    {
        var hud = UiBuilder.Element(panel, "SuperPowerHud").Stretch().SceneObject;
        // Anchor y is 0 at the top of the screen and 1 at the bottom, and positive offsets go
        // down, so -150 lifts the meter up from the bottom edge.
        var frame = UiBuilder.Image(hud, "SuperPowerMeter", T.MeterFrame, new Vector2(0.5f, 1f), new Vector2(-90f, -150f), new Vector2(620f, 64f));
        var bar = UiBuilder.Image(frame.SceneObject, "Bar", T.Meter, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Stretch fits the bar to the frame with a margin of 8, which is why the image is created
        // with zero position and size.
        bar.RectTransform!.Stretch(8f);
        var cover = UiBuilder.Image(bar.SceneObject, "Empty", T.MeterEmpty, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        cover.RectTransform!.Stretch();
        var slider = frame.SceneObject.AddComponent<Slider>();
        // The slider drives the dark cover, not the coloured bar, so its value runs backwards: 1
        // hides the bar for an empty meter, while 0.25 leaves only the right quarter covered and
        // shows the left three quarters.
        slider.FillRect = cover.RectTransform;
        slider.Direction = SliderDirection.RightToLeft;
        slider.Value = 1f;
        superPower._slider = slider;
        superPower._meterFrame = frame.Transform;
        var caption = UiBuilder.Label(frame.SceneObject, "MeterCaption", SuperPower.MeterCaption, new Vector2(0.5f), Vector2.Zero,
            new Vector2(600f, 64f), 44f);
        caption.RectTransform!.Stretch();
        caption.ShrinkToFit = true;
        caption.MinFontSize = 44f;
        caption.ShadowColor = new Color(0f, 0f, 0f, 0.75f);
        superPower._meterCaption = caption;
        var step = UiBuilder.Label(hud, "KillStep", "", new Vector2(0.5f, 1f), new Vector2(-90f, -222f), new Vector2(260f, 80f), 64f);
        step.Color = UiBuilder.Gold;
        step.ShadowColor = new Color(0f, 0f, 0f, 0.7f);
        step.SceneObject.SetActive(false);
        superPower._killStepText = step;

        // The flame shares the button's x offset and is added before it. At 260 wide against the
        // button's 190, it shows as a rim of 35 units on either side.
        var flame = UiBuilder.Element(hud, "Flame").Fixed(new Vector2(0.5f, 1f), new Vector2(330f, -80f), new Vector2(260f, 260f)).SceneObject;
        UiBuilder.Image(flame, "Outer", T.FlameOuter with { A = 0.55f }, new Vector2(0.5f), Vector2.Zero, new Vector2(260f, 260f), GraphicShape.Circle);
        UiBuilder.Image(flame, "Inner", T.FlameInner with { A = 0.7f }, new Vector2(0.5f), Vector2.Zero, new Vector2(215f, 215f), GraphicShape.Circle);
        var pulse = flame.AddComponent<SuperPowerPulse>();
        pulse.ScaleAmount = 0.1f;
        pulse.Period = 0.6f;
        flame.SetActive(false);
        superPower._flame = flame;

        var button = UiBuilder.Button(hud, "SuperPowerButton", "", new Vector2(0.5f, 1f), new Vector2(330f, -110f), new Vector2(190f, 190f),
            T.Button, superPower.ActivateSuperPower);
        // The cast gives null if the button's target graphic is not an Image. Only the round shape
        // and outline are then skipped; the button keeps its click handler.
        var image = button.TargetGraphic as Image;
        if (image != null)
        {
            image.Shape = GraphicShape.Circle;
            image.OutlineColor = Color.White;
            image.OutlineWidth = 6f;
        }
        var star = UiBuilder.Image(button.SceneObject, "Star", Color.FromBytes(255, 226, 110), new Vector2(0.5f), Vector2.Zero, new Vector2(120f, 120f));
        star.Sprite = "star";
        // Starts locked to match the empty meter, so a click cannot reach ActivateSuperPower until
        // the component unlocks the button.
        button.Interactable = false;
        superPower._button = button;
        // A full meter cannot be missed: the button breathes and "TAP!" bobs over it.
        var breathe = button.SceneObject.AddComponent<SuperPowerPulse>();
        breathe.ScaleAmount = 0.16f;
        breathe.Period = 0.7f;
        // The button stays visible while locked, so its pulse is switched off on its own instead
        // of deactivating the object, as is done for the flame and the call. That is why the pulse
        // itself is stored, not its object.
        breathe.Enabled = false;
        superPower._buttonPulse = breathe;
        var call = UiBuilder.Label(hud, "ReadyCall", "TAP!", new Vector2(0.5f, 1f), new Vector2(175f, -215f), new Vector2(200f, 96f), 80f);
        call.Color = UiBuilder.Gold;
        call.ShadowOffset = new Vector2(0f, 6f);
        call.ShadowColor = new Color(0f, 0f, 0f, 0.7f);
        var bob = call.SceneObject.AddComponent<SuperPowerPulse>();
        bob.ScaleAmount = 0.1f;
        bob.Bob = new Vector2(0f, 18f);
        // The same period as the button's pulse, so the call and the button move at one tempo;
        // change both together.
        bob.Period = 0.7f;
        call.SceneObject.SetActive(false);
        superPower._readyCall = call.SceneObject;
        return hud;
    }

    /// <summary>The tutorial's dimming layer over the whole run screen (the button and the hand stay above it).</summary>
    private static void Tutorial(SceneObject panel, SuperPower superPower)
    {
        // Alpha 0 makes the layer invisible at first while its object stays active, so dimming
        // only needs a change of colour through _bg.
        var bg = UiBuilder.Image(panel, "TutorialBackground", new Color(0f, 0f, 0f, 0f), Vector2.Zero, Vector2.Zero, Vector2.Zero, GraphicShape.Rect);
        bg.RectTransform!.Stretch();
        superPower._bg = bg;
    }

    /// <summary>A pointing hand just above the button, bobbing toward it.</summary>
    private static void Hand(SceneObject panel, SuperPower superPower)
    {
        var hand = UiBuilder.Element(panel, "TutorialHand").Fixed(new Vector2(0.5f, 1f), new Vector2(330f, -250f), new Vector2(150f, 220f)).SceneObject;
        var outline = Color.FromBytes(60, 40, 30);
        // The finger is anchored to the bottom of the hand's box and the palm to the top, so the
        // hand points down at the button, which has the same x offset of 330.
        Part(hand, "Finger", new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(46f, 120f), outline);
        Part(hand, "Palm", new Vector2(0.5f, 0f), new Vector2(8f, 10f), new Vector2(120f, 120f), outline);
        // The three knuckles are spaced 36 apart, at x = -22, 14 and 50.
        for (int i = 0; i < 3; i++)
            Part(hand, "Knuckle" + i, new Vector2(0.5f, 0f), new Vector2(-22f + i * 36f, 0f), new Vector2(40f, 60f), outline);
        Part(hand, "Thumb", new Vector2(0.5f, 0f), new Vector2(-58f, 60f), new Vector2(44f, 80f), outline);
        var pulse = hand.AddComponent<SuperPowerPulse>();
        // Zero scale turns off the size pulse, leaving only the vertical bob.
        pulse.ScaleAmount = 0f;
        pulse.Bob = new Vector2(0f, 26f);
        pulse.Period = 0.8f;
        hand.SetActive(false);
        superPower._hand = hand;
    }

    private static void Part(SceneObject hand, string name, Vector2 anchor, Vector2 position, Vector2 size, Color outline)
    {
        var part = UiBuilder.Image(hand, name, T.Hand, anchor, position, size);
        // Rounds by the shorter side, just under the half that would make full round ends: the 46
        // by 120 finger gets a radius of 20.7 where 23 would be the half.
        part.CornerRadius = MathF.Min(size.X, size.Y) * 0.45f;
        part.OutlineColor = outline;
        part.OutlineWidth = 5f;
    }

    /// <summary>"DRAW A LINE!" with the countdown under it; shown in place of the run's interface.</summary>
    private static void Prompt(SceneObject panel, SuperPower superPower)
    {
        var prompt = UiBuilder.Element(panel, "DrawLineText").Fixed(new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(900f, 300f)).SceneObject;
        var title = UiBuilder.Label(prompt, "Title", "DRAW A LINE!", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(900f, 130f), 96f);
        title.Color = T.Prompt;
        title.ShadowOffset = new Vector2(0f, 6f);
        // The title is 130 tall, so an offset of 140 leaves a gap of 10, and the countdown ends at
        // 280, inside the prompt's 300.
        var time = UiBuilder.Label(prompt, "TimeText", "", new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(400f, 140f), 112f);
        time.ShadowOffset = new Vector2(0f, 6f);
        prompt.SetActive(false);
        superPower._drawLinrText = prompt;
        superPower._timeText = time;
    }

    /// <summary>A full moon with a soft halo, top right.</summary>
    private static void Moon(SceneObject panel, SuperPower superPower)
    {
        var moon = UiBuilder.Element(panel, "Moon").Fixed(new Vector2(1f, 0f), new Vector2(-90f, 300f), new Vector2(300f, 300f)).SceneObject;
        // The group lets one alpha fade the halos, disc and craters together, and with raycasts
        // off the moon does not take taps meant for what lies beneath it.
        var group = moon.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var center = new Vector2(0.5f);
        UiBuilder.Image(moon, "Halo", T.MoonGlow, center, Vector2.Zero, new Vector2(300f, 300f), GraphicShape.Circle);
        // Overlaps the wider halo with the same translucent colour, so the glow is stronger near
        // the disc and weaker at the rim.
        UiBuilder.Image(moon, "Halo2", T.MoonGlow, center, Vector2.Zero, new Vector2(230f, 230f), GraphicShape.Circle);
        UiBuilder.Image(moon, "Disc", T.Moon, center, Vector2.Zero, new Vector2(170f, 170f), GraphicShape.Circle);
        UiBuilder.Image(moon, "Crater1", T.MoonCrater, center, new Vector2(-30f, -25f), new Vector2(44f, 44f), GraphicShape.Circle);
        UiBuilder.Image(moon, "Crater2", T.MoonCrater, center, new Vector2(35f, 10f), new Vector2(30f, 30f), GraphicShape.Circle);
        UiBuilder.Image(moon, "Crater3", T.MoonCrater, center, new Vector2(-8f, 42f), new Vector2(24f, 24f), GraphicShape.Circle);
        group.Alpha = 0f;
        // The moon is both transparent and inactive, so showing it takes activating the object as
        // well as raising the group's alpha.
        moon.SetActive(false);
        superPower._moon = group;
    }

    // ---- the world ----

    private static LineDraw Line(SceneContext ctx, Material glow)
    {
        var o = new SceneObject("LineDraw");
        var line = o.AddComponent<LineRenderer>();
        line.Width = T.LineWidth;
        line.Color = T.Line;
        line.SharedMaterial = glow;
        var draw = o.AddComponent<LineDraw>();
        draw._lineRenderer = line;
        // The object is fully wired and inactive before it joins the scene as a root of its own.
        o.SetActive(false);
        ctx.Roots.Add(o);
        return draw;
    }

    /// <summary>
    /// Unlike the drawn line, the beam sits under ctx.Templates and is left active on its own
    /// object.
    /// </summary>
    private static SceneObject BeamLine(SceneContext ctx, Material glow)
    {
        var o = ctx.Child(ctx.Templates, "BeamLine");
        var line = o.AddComponent<LineRenderer>();
        line.Width = T.BeamWidth;
        line.Color = T.Beam;
        line.SharedMaterial = glow;
        return o;
    }

    /// <summary>A glowing ball: the flare at a beam's start, or the head that runs along it.</summary>
    private static SceneObject Orb(SceneContext ctx, string name, float radius)
    {
        var o = ctx.Child(ctx.Templates, name);
        // Each orb gets its own materials, so recolouring the start flare leaves the running head
        // alone.
        var core = new Material(name, T.BeamCore) { Blend = BlendMode.Additive, Unlit = true, UseFog = false };
        RunObjects.Draw(o, MeshBuilder.Sphere(radius, 10), core).CastShadow = false;
        // The halo scales with the core: a radius of 0.18 gives 0.288, and 0.22 gives 0.352.
        var halo = RunObjects.Part(o, "Halo", MeshBuilder.Sphere(radius * 1.6f, 10), new Material(name + "Halo", T.Beam with { A = 0.5f })
        {
            Blend = BlendMode.Additive, Unlit = true, UseFog = false,
        });
        halo.CastShadow = false;
        return o;
    }

    /// <summary>Sparks around the runner from the end of the drawing time to the end of the strike.</summary>
    private static SceneObject Sparkle(SceneObject runner)
    {
        var o = RunObjects.Child(runner, "SuperPowerSparkle", new Vector3(0f, 1f, 0f));
        // Deactivated before the effect is added, so all its settings are in place before it can
        // play.
        o.SetActive(false);
        var fx = o.AddComponent<ParticleEffect>();
        fx.Count = 12;
        fx.EmissionRate = 40f;
        fx.Looping = true;
        // Runs on unscaled time, so the sparks keep their pace if the game's time scale is
        // changed.
        fx.UseUnscaledTime = true;
        fx.Shape = EmitShape.Sphere;
        fx.EmitRadius = 0.6f;
        fx.SpeedMin = 0.4f;
        fx.SpeedMax = 1.6f;
        fx.LifetimeMin = 0.4f;
        fx.LifetimeMax = 0.9f;
        fx.SizeMin = 0.08f;
        fx.SizeMax = 0.2f;
        // Positive y makes the sparks drift upward instead of falling.
        fx.Gravity = new Vector3(0f, 1.2f, 0f);
        fx.Colors.Add(T.Beam);
        fx.Colors.Add(T.Meter);
        fx.Colors.Add(Color.White);
        fx.Material = new Material("SuperPowerSparkle", Color.White) { Blend = BlendMode.Additive, Unlit = true, UseFog = false };
        return o;
    }

    /// <summary>The hero: a big caped figure in the sky ahead of the camera, rising slowly, with a halo behind it.</summary>
    private static SceneObject Hero(SceneObject camera)
    {
        var hero = RunObjects.Child(camera, "HeroFigure", T.HeroLocal);
        var colors = new FigureColors(T.HeroSkin, T.HeroSuit, T.HeroGold, T.HeroGold, Color.FromBytes(40, 30, 30), Color.FromBytes(30, 30, 40));
        var material = new Material("Hero", Color.White) { UseFog = false, EmissionColor = new Color(0.12f, 0.12f, 0.16f) };
        // The half turn goes on a child, so the figure and cape face the camera while the hero
        // object, which carries the halo and the mover, keeps the camera's orientation.
        var pivot = RunObjects.Child(hero, "Pose");
        pivot.Transform.LocalRotation = Euler.ToQuaternion(0f, 180f, 0f);
        FigureBuilder.Build(pivot, colors, material, holdsWeapon: true, T.HeroScale);
        var cape = RunObjects.Part(pivot, "Cape", MeshBuilder.Box(new Vector3(0.5f, 0.9f, 0.04f)), new Material("Cape", T.HeroCape) { UseFog = false },
            Vector3.Zero);
        // Behind the figure: it faces the camera, so its back is its own -z.
        cape.Transform.LocalScale = new Vector3(T.HeroScale * 0.9f);
        // The pivot is not scaled, since the figure gets its size as an argument, so the cape's
        // offsets must be multiplied by HeroScale here to stay on the figure's back.
        cape.Transform.LocalPosition = new Vector3(0f, 0.95f * T.HeroScale, -0.2f * T.HeroScale);
        var halo = RunObjects.Part(hero, "Halo", MeshBuilder.Sphere(1f, 16),
            new Material("HeroHalo", T.HeroHalo) { Blend = BlendMode.Additive, Unlit = true, UseFog = false }, new Vector3(0f, 0.9f * T.HeroScale, 1.5f));
        // The unit sphere becomes 0.6 of HeroScale in radius around a centre at 0.9, so it spans
        // heights from 0.3 to 1.5 times HeroScale. Being on the unturned hero object, its positive
        // z puts it behind the figure.
        halo.Transform.LocalScale = new Vector3(T.HeroScale * 0.6f);
        halo.CastShadow = false;
        var mover = hero.AddComponent<AutoMover>();
        mover.Speed = T.HeroRiseSpeed;
        mover.Direction = Vector3.UnitY;
        mover.MovementSpace = Space.Self;
        hero.SetActive(false);
        return hero;
    }
}
