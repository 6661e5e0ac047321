using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// Plays a recording back through the scripted input backend: before each frame it sets the
/// script to that frame's keys, pointer, wheel, typing and screen, and hands the host the
/// frame's recorded time step, so the run unfolds as it was recorded, headless or in a window.
/// <code>
/// var player = ReplayPlayer.Start(recording);   // pins seed and clock, installs the script
/// while (player.Next(out float dt)) Runtime.Frame(dt);
/// </code>
/// </summary>
public sealed class ReplayPlayer
{
    readonly InputRecording recording;
    readonly ScriptedInput script;
    int next;

    ReplayPlayer(InputRecording recording, ScriptedInput script)
    {
        this.recording = recording;
        this.script = script;
    }

    /// <summary>Pins the run to the recording (seed, clock, loading) and makes a fresh script the input source.</summary>
    public static ReplayPlayer Start(InputRecording recording)
    {
        ReproducibleRun.Pin(recording.Seed, recording.StartTicks);
        if (!Runtime.HasGraphics) Screen.SetResolution(recording.ScreenWidth, recording.ScreenHeight, false);
        return new ReplayPlayer(recording, ScriptedInput.Install());
    }

    public InputRecording Recording => recording;
    public int FramesPlayed => next;
    public bool Finished => next >= recording.Frames.Count;

    /// <summary>Sets up the next recorded frame's input; false when the recording is over.</summary>
    public bool Next(out float deltaTime)
    {
        deltaTime = 0f;
        if (next >= recording.Frames.Count) return false;
        var f = recording.Frames[next++];
        var changes = recording.KeyChanges;
        for (int i = f.FirstChange; i < f.FirstChange + f.ChangeCount; i++)
        {
            var (key, down) = changes[i];
            if (down) script.Hold(key); else script.Release(key);
        }
        if (f.MouseDelta != Vector2.Zero) script.MoveMouse(f.MouseDelta.X, f.MouseDelta.Y);
        // The position after the move: the recorded one, exactly.
        script.SetMousePosition(f.MousePosition);
        if (f.Scroll != 0f) script.Scroll(f.Scroll);
        if (f.Typed != null) script.Type(f.Typed);
        script.SetPad(f.Pad);
        if (f.ScreenWidth != Screen.width || f.ScreenHeight != Screen.height) script.SetScreenSize(f.ScreenWidth, f.ScreenHeight);
        deltaTime = f.DeltaTime;
        return true;
    }

    /// <summary>Plays up to <paramref name="maxFrames"/> frames (0: all) headless; stops early if the game quits.</summary>
    public int RunHeadless(int maxFrames = 0)
    {
        int played = 0;
        while ((maxFrames <= 0 || played < maxFrames) && !Application.isQuitting && Next(out float dt))
        {
            Runtime.Frame(dt);
            played++;
        }
        return played;
    }
}
