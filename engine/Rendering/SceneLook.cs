using System.Runtime.CompilerServices;

namespace Rollmorph.Engine;

public enum FogMode { None, Linear, Exponential, ExponentialSquared }

/// <summary>
/// A scene's light and air: ambient light, sky gradient, fog and shadow range. Read once per scene
/// from the scene file's "settings" (keys below, colours as "#RRGGBB" or [r, g, b]); scripts may
/// change the fields at run time through <see cref="For"/>. Unset keys keep the bright daytime
/// defaults.
/// <list type="bullet">
/// <item>"ambientColor", "ambientGroundColor": light from the sky above and bounced from the ground;</item>
/// <item>"skyTopColor", "skyHorizonColor", "skyBottomColor": the sky gradient;</item>
/// <item>"fogMode" ("none", "linear", "exp", "exp2"), "fogColor" (default: the horizon), "fogStart", "fogEnd", "fogDensity";</item>
/// <item>"shadowDistance": how far from the camera's focus shadows reach (world units).</item>
/// </list>
/// </summary>
public sealed class SceneLook
{
    static readonly ConditionalWeakTable<Scene, SceneLook> looks = new();
    static readonly string[] Keys =
    [
        "ambientColor", "ambientGroundColor", "skyTopColor", "skyHorizonColor", "skyBottomColor",
        "fogMode", "fogColor", "fogStart", "fogEnd", "fogDensity", "shadowDistance",
    ];

    public Color Ambient = new(0.46f, 0.5f, 0.6f);
    public Color AmbientGround = new(0.34f, 0.31f, 0.29f);
    public Color SkyTop = new(0.27f, 0.56f, 0.91f);
    public Color SkyHorizon = new(0.80f, 0.91f, 0.99f);
    public Color SkyBottom = new(0.88f, 0.92f, 0.95f);
    public FogMode FogMode = FogMode.Linear;
    public Color FogColor = new(0.80f, 0.91f, 0.99f);
    /// <summary>Linear fog: distance where it begins and where it hides everything (world units).</summary>
    public float FogStart = 45f, FogEnd = 180f;
    /// <summary>Exponential fog: density per world unit.</summary>
    public float FogDensity = 0.012f;
    public float ShadowDistance = 60f;

    /// <summary>The look of <paramref name="scene"/>, read from its settings on first use.</summary>
    public static SceneLook For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return looks.GetValue(scene, static s => FromSettings(s));
    }

    /// <summary>Reads a look from a scene's settings; unknown look-like keys are logged, not silently ignored.</summary>
    public static SceneLook FromSettings(Scene scene)
    {
        var look = new SceneLook();
        look.Ambient = scene.GetColor("ambientColor", look.Ambient);
        look.AmbientGround = scene.GetColor("ambientGroundColor", look.AmbientGround);
        look.SkyTop = scene.GetColor("skyTopColor", look.SkyTop);
        look.SkyHorizon = scene.GetColor("skyHorizonColor", look.SkyHorizon);
        look.SkyBottom = scene.GetColor("skyBottomColor", look.SkyBottom);
        look.FogColor = scene.GetColor("fogColor", look.SkyHorizon);
        look.FogStart = scene.GetFloat("fogStart", look.FogStart);
        look.FogEnd = MathF.Max(scene.GetFloat("fogEnd", look.FogEnd), look.FogStart + 0.01f);
        look.FogDensity = MathF.Max(0, scene.GetFloat("fogDensity", look.FogDensity));
        look.ShadowDistance = Math.Clamp(scene.GetFloat("shadowDistance", look.ShadowDistance), 5f, 500f);
        var mode = scene.GetString("fogMode", "linear");
        look.FogMode = mode switch
        {
            "none" => FogMode.None,
            "linear" => FogMode.Linear,
            "exp" => FogMode.Exponential,
            "exp2" => FogMode.ExponentialSquared,
            _ => Unknown(scene, $"fogMode \"{mode}\" is not one of none, linear, exp, exp2; using linear", FogMode.Linear),
        };
        foreach (var key in scene.Settings.Keys)
        {
            bool lookLike = key.StartsWith("fog", StringComparison.Ordinal) || key.StartsWith("sky", StringComparison.Ordinal)
                            || key.StartsWith("ambient", StringComparison.Ordinal) || key.StartsWith("shadow", StringComparison.Ordinal);
            if (lookLike && Array.IndexOf(Keys, key) < 0)
                Unknown(scene, $"unknown look setting \"{key}\"{NameSuggestions.Hint(key, Keys)}", 0);
        }
        return look;
    }

    static T Unknown<T>(Scene scene, string message, T fallback)
    {
        scene.Runtime.Log.Error($"Scene '{scene.Name}': {message}.");
        return fallback;
    }
}
