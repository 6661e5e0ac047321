using System.Numerics;
using System.Runtime.CompilerServices;
using Umbrix.Engine.Animation;
using Umbrix.Engine.Core;

namespace Umbrix.Game.World;

/// <summary>
/// The open and close clips of the animated fixtures, as assets the prefabs name. Each turns or
/// moves the child "Hinge" of the object its player sits on:
/// "Fixtures/DoorOpen" and "Fixtures/DoorClose" (clips "DoorOpen", "DoorClose": 95° about the
/// hinge in 1.1 s), "Fixtures/LeverDown" and "Fixtures/LeverUp" (clips "LeverDown", "LeverUp":
/// the handle 90° about its pivot in 0.6 s), "Fixtures/ShutterOpen" (clip "ShutterOpen": the
/// shutter slides 1.6 units up in 2 s).
/// </summary>
public static class FixtureClips
{
    public const float DoorSeconds = 1.1f, LeverSeconds = 0.6f, ShutterSeconds = 2f;

    static readonly Dictionary<string, Func<AnimationClip>> recipes = new(StringComparer.Ordinal)
    {
        ["Fixtures/DoorOpen"] = () => Turn("DoorOpen", DoorSeconds, new Vector3(0, 0, 0), new Vector3(0, -95, 0)),
        ["Fixtures/DoorClose"] = () => Turn("DoorClose", DoorSeconds, new Vector3(0, -95, 0), new Vector3(0, 0, 0)),
        ["Fixtures/LeverDown"] = () => Turn("LeverDown", LeverSeconds, new Vector3(-45, 0, 0), new Vector3(45, 0, 0)),
        ["Fixtures/LeverUp"] = () => Turn("LeverUp", LeverSeconds, new Vector3(45, 0, 0), new Vector3(-45, 0, 0)),
        ["Fixtures/ShutterOpen"] = () => ClipBuilder.Create("ShutterOpen").Smooth()
            .Position("Hinge", 0f, Vector3.Zero).Position("Hinge", ShutterSeconds, new Vector3(0, 1.6f, 0)).Build(),
    };

    static readonly Assets.Provider provider = Provide;

    [ModuleInitializer]
    internal static void Install() => Assets.AddProvider(provider);

    static object? Provide(Type type, string name)
        => type.IsAssignableFrom(typeof(AnimationClip)) && recipes.TryGetValue(name, out var make) ? make() : null;

    static AnimationClip Turn(string name, float seconds, Vector3 from, Vector3 to)
        => ClipBuilder.Create(name).Smooth().Euler("Hinge", 0f, from).Euler("Hinge", seconds, to).Build();
}
