using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

public partial class SuperPower
{
    private static readonly Color NightSky = Color.FromBytes(87, 128, 187);
    private const float NightLightIntensity = 0.2f;
    private const float NightFogEnd = 1000f;
    private const float Fade = 0.5f;
    // The scene's ambient light would keep the world in daylight under a dimmed sun, so it dims with it.
    private const float NightAmbientShare = 0.5f;

    // The day the night replaces, taken from the scene when night falls: each level theme has its own sky.
    private float _dayLightIntensity = 1f;
    private float _dayFogEnd = 50f;
    private Color _daySky = Color.FromBytes(87, 203, 255);
    private Color _dayAmbient = new(0.55f, 0.58f, 0.65f);
    private Camera? _skyCamera;
    private Light? _nightLight;
    private bool _night;
    private Tween _lightTween, _fogTween, _skyTween, _ambientTween, _moonTween, _heroTween;

    private void NightFalls()
    {
        var camera = ActiveCamera();
        var light = _mainLight.IsAlive() ? _mainLight : Light.GetMain(World);
        var render = World.Render;
        if (!_night)
        {
            _dayLightIntensity = light?.Intensity ?? _dayLightIntensity;
            _dayFogEnd = render.FogEndDistance;
            _daySky = camera?.BackgroundColor ?? _daySky;
            _dayAmbient = render.AmbientColor;
        }
        _night = true;
        _skyCamera = camera;
        _nightLight = light;
        TweenLight(NightLightIntensity);
        TweenFog(NightFogEnd);
        TweenSky(NightSky);
        var a = _dayAmbient;
        TweenAmbient(new Color(a.R * NightAmbientShare, a.G * NightAmbientShare, a.B * NightAmbientShare, a.A));
    }

    private void DayReturns()
    {
        if (!_night) return;
        _night = false;
        TweenLight(_dayLightIntensity);
        TweenFog(_dayFogEnd);
        TweenSky(_daySky);
        TweenAmbient(_dayAmbient);
    }

    private void TweenAmbient(Color color)
    {
        var render = World.Render;
        _ambientTween.Kill();
        _ambientTween = Tweens.To(() => render.AmbientColor, c => render.AmbientColor = c, color, Fade).SetUpdate(true);
    }

    private void TweenLight(float intensity)
    {
        _lightTween.Kill();
        if (_nightLight != null) _lightTween = _nightLight.IntensityTo(intensity, Fade).SetUpdate(true);
    }

    private void TweenFog(float end)
    {
        var render = World.Render;
        _fogTween.Kill();
        _fogTween = Tweens.To(() => render.FogEndDistance, v => render.FogEndDistance = v, end, Fade).SetUpdate(true);
    }

    private void TweenSky(Color color)
    {
        _skyTween.Kill();
        var camera = _skyCamera;
        if (camera == null) return;
        _skyTween = Tweens.To(() => camera.BackgroundColor, c => camera.BackgroundColor = c, color, Fade).SetUpdate(true);
    }

    private void ShowMoon()
    {
        if (heroFigure != null)
        {
            _heroTween.Kill();
            heroFigure.SetActive(false);
            heroFigure.Transform.LocalPosition = heroFigureStartPos;
        }
        if (_moon == null) return;
        _moonTween.Kill();
        _moon.Alpha = 0f;
        _moon.SceneObject.SetActive(true);
        _moonTween = _moon.FadeTo(1f, Fade).SetUpdate(true);
    }

    // The hero belongs to the night sky: it leaves with the moon.
    private void HideMoon()
    {
        if (_moon == null)
        {
            heroFigure?.SetActive(false);
            return;
        }
        _moonTween.Kill();
        var moon = _moon;
        _moonTween = moon.FadeTo(0f, Fade).SetUpdate(true).OnComplete(() =>
        {
            moon.SceneObject.SetActive(false);
            heroFigure?.SetActive(false);
        });
    }

    /// <summary>Pops the hero figure up in the sky (the strike's climax).</summary>
    public void ShowHero()
    {
        if (heroFigure == null) return;
        _heroTween.Kill();
        heroFigure.Transform.LocalScale = System.Numerics.Vector3.Zero;
        heroFigure.SetActive(true);
        _heroTween = heroFigure.Transform.ScaleTo(1f, 0.2f).SetUpdate(true);
    }

    /// <summary>
    /// Ends whatever of the super power is under way, at once: the tutorial pause, the drawing time or the strike.
    /// The run has ended (or is being reset), so nothing of it may outlive the run: normal speed, daylight, the
    /// runner's strike stopped and its beams gone, the weapon back in hand.
    /// </summary>
    private void EndSuperPower()
    {
        bool active = SuperPowerActivated;
        if (!active && !_firstTime) return;
        if (_countdown != null)
        {
            StopSequence(_countdown);
            _countdown = null;
        }
        _firstTime = false;
        _hand?.SetActive(false);
        FadeBackground(0f);
        if (_lineDraw != null)
        {
            _lineDraw.DisableDrawing = true;
            _lineDraw.SceneObject.SetActive(false);
        }
        ApplyTimeScale(1f);
        if (!active) return;
        GameManager.Instance.Player?.CancelSuperPower();
        DeactivateSuperPower();
        _fillTween.Kill();
        if (_slider != null) _slider.Value = 1f - _fillAmount;
        SetButtonStatus();
    }
}
