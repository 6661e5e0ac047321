using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Looking with the gamepad's right stick. The view turns at a steady rate while the stick is
/// held (degrees a second at full tilt, the stored "PadLookSpeed", its own setting apart from the
/// mouse's sensitivity), and the stick's dead zone is the stored "PadDeadZone". Dragging a door,
/// turning a crate or an examined item reads the stick as mouse movement (<see cref="DragAxes"/>).
/// </summary>
public sealed class PadLook
{
    public const float DefaultSpeed = 150f;
    public const float MinimumSpeed = 10f;
    public const float MaximumSpeed = 720f;
    // Mouse-axis units a second at full tilt for drags: a brisk pull of the mouse, a drawer out in about a third of a second.
    public const float DragRate = 75f;

    readonly ConfigNumber speedSetting = new("Game", PadBindings.LookSpeedKey, MinimumSpeed, MaximumSpeed);
    readonly ConfigNumber zoneSetting = new("Game", PadBindings.DeadZoneKey, 0f, Gamepad.MaximumDeadZone);

    public float Speed { get; private set; } = DefaultSpeed;

    /// <summary>Reads both stick settings from the facade; an absent or bad entry keeps what is in force.</summary>
    public void Read(IConfigurationFacade? config)
    {
        if (config == null || !config.ContainsSection("Game")) return;
        if (speedSetting.TryRead(config.Deserialize("Game", PadBindings.LookSpeedKey), Speed, out float speed)) Speed = speed;
        if (zoneSetting.TryRead(config.Deserialize("Game", PadBindings.DeadZoneKey), Gamepad.DeadZone, out float zone)) Gamepad.DeadZone = zone;
    }

    /// <summary>This frame's turn in degrees (x: yaw right, y: pitch up), slowed with the field of view as the mouse is.</summary>
    public Vector2 Degrees(float unscaledDt, float fieldOfView)
        => Gamepad.rightStick * (Speed * unscaledDt * fieldOfView / 60f);

    /// <summary>The right stick as this frame's "Mouse X" / "Mouse Y" movement, for drags and turning held things.</summary>
    public static Vector2 DragAxes => Gamepad.rightStick * (DragRate * Time.unscaledDeltaTime);
}
