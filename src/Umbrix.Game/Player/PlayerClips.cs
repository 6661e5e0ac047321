using System.Numerics;
using System.Runtime.CompilerServices;
using Umbrix.Engine.Animation;
using Umbrix.Engine.Core;

namespace Umbrix.Game.Player;

/// <summary>
/// The player's clips, as assets the player prefab names: the arms' "Walk", "Run" and
/// "IdleAnimation" (assets "Player/Walk", "Player/Run", "Player/ArmsIdle"), the camera's
/// "CameraRun" and "IdleAnimation" ("Player/CameraRun", "Player/CameraIdle"), and a "HeartBeat"
/// pulse ("Player/HeartBeat"). Each animates the object its player sits on (path "").
/// </summary>
public static class PlayerClips
{
    static readonly Dictionary<string, Func<AnimationClip>> recipes = new(StringComparer.Ordinal)
    {
        ["Player/Walk"] = () => Bob("Walk", 0.5f, 0.035f, 0.02f),
        ["Player/Run"] = () => Bob("Run", 0.36f, 0.06f, 0.04f),
        ["Player/ArmsIdle"] = () => Breathe("IdleAnimation", 0.008f),
        ["Player/CameraRun"] = () => Bob("CameraRun", 0.36f, 0.05f, 0.03f),
        ["Player/CameraIdle"] = () => Breathe("IdleAnimation", 0.004f),
        ["Player/HeartBeat"] = HeartBeat,
    };

    static readonly Assets.Provider provider = Provide;

    /// <summary>Runs before any game type is used, so scene files can name the clips.</summary>
    [ModuleInitializer]
    internal static void Install() => Assets.AddProvider(provider);

    static object? Provide(Type type, string name)
        => type.IsAssignableFrom(typeof(AnimationClip)) && recipes.TryGetValue(name, out var make) ? make() : null;

    /// <summary>A step cycle: down and sideways on each step, back up between them.</summary>
    static AnimationClip Bob(string name, float stepSeconds, float drop, float sway)
    {
        float t = stepSeconds;
        return ClipBuilder.Create(name).Loop().Smooth()
            .Position("", 0f, Vector3.Zero)
            .Position("", t * 0.5f, new Vector3(sway, -drop, 0f))
            .Position("", t, Vector3.Zero)
            .Position("", t * 1.5f, new Vector3(-sway, -drop, 0f))
            .Position("", t * 2f, Vector3.Zero)
            .Build();
    }

    /// <summary>A slow rise and fall while standing still.</summary>
    static AnimationClip Breathe(string name, float lift)
        => ClipBuilder.Create(name).Loop().Smooth()
            .Position("", 0f, Vector3.Zero)
            .Position("", 2f, new Vector3(0f, lift, 0f))
            .Position("", 4f, Vector3.Zero)
            .Build();

    /// <summary>Two quick swells a beat: lub-dub.</summary>
    static AnimationClip HeartBeat()
        => ClipBuilder.Create("HeartBeat").Loop()
            .Scale("", 0f, Vector3.One)
            .Scale("", 0.08f, new Vector3(1.18f))
            .Scale("", 0.2f, Vector3.One)
            .Scale("", 0.3f, new Vector3(1.1f))
            .Scale("", 0.45f, Vector3.One)
            .Scale("", 1f, Vector3.One)
            .Build();
}
