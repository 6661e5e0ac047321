/*
 * Checks that YAML files in the content folder's Clips directory load as animation clips through
 * Assets.Get, play correctly, and report errors with their position. The constructor points the
 * static Application.contentPath at a fresh temporary folder, and Dispose puts the old path back
 * and deletes the folder. Tests write their files before asking for the asset, then either play
 * the clip on a headless host or inspect the in-memory log.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

public sealed class ClipFileTests : IDisposable
{
    readonly string content = Path.Combine(Path.GetTempPath(), "umbrix-clips-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the path before it is
    /// replaced.
    /// </summary>
    readonly string savedContent = Application.contentPath;

    public ClipFileTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
        Directory.CreateDirectory(Path.Combine(content, "Clips"));
        Application.contentPath = content;
    }

    public void Dispose()
    {
        // Restoring comes first, so the path is back even if deleting the folder throws.
        Application.contentPath = savedContent;
        Directory.Delete(content, true);
    }

    /// <summary>
    /// Keys are a time followed by the values. No length is given, so it comes from the last key,
    /// at 2 s on the active track, and not from the hinge's last key at 1 s.
    /// </summary>
    const string DoorOpen = """
        wrapMode: Once
        tracks:
          - path: Hinge
            property: localEulerAngles
            keys: [[0, 0, 0, 0], [1, 0, 90, 0]]
          - component: GameObject
            property: active
            interpolation: Step
            keys: [[0, 1], [2, 1]]
        events:
          - time: 1
            function: Say
            string: opened
        """;

    [Fact]
    public void A_clip_file_is_an_asset_by_name_and_plays()
    {
        File.WriteAllText(Path.Combine(content, "Clips", "FileDoorOpen.yaml"), DoorOpen);
        var clip = Assets.Get<AnimationClip>("FileDoorOpen");
        Assert.NotNull(clip);
        // The three angles of the Euler track count separately, and with the active track they
        // make four.
        Assert.Equal((WrapMode.Once, 2f, 4), (clip!.wrapMode, clip.length, clip.tracks.Count));

        var door = new GameObject("Door");
        var rec = door.AddComponent<EventRecorder>();
        // The track's path is resolved below the object that holds the player, so the child's name
        // must match Hinge.
        new GameObject("Hinge").transform.SetParent(door.transform, false);
        var anim = door.AddComponent<Umbrix.Engine.Animation>();
        anim.clip = clip;
        // Twelve steps make 1.2 s, past the last hinge key and the event at 1 s. Play is never
        // called; the player starts its clip by itself.
        new HeadlessHost(0.1f).Step(12);
        Assert.Equal(90f, door.transform.Find("Hinge")!.localEulerAngles.Y, 2);
        Assert.Equal("opened", rec.calls.Single().arg);
    }

    [Fact]
    public void Two_clip_files_can_give_two_players_a_clip_of_the_same_name()
    {
        // The file name is the key for Assets.Get, while the name field is what Play looks up.
        // Both files can therefore hold an IdleAnimation, and each player finds the one in its own
        // clips list.
        File.WriteAllText(Path.Combine(content, "Clips", "CameraIdle.yaml"), "name: IdleAnimation\nwrapMode: Loop\ntracks:\n  - property: localPosition.y\n    keys: [[0, 0], [1, 0.1]]");
        File.WriteAllText(Path.Combine(content, "Clips", "BodyIdle.yaml"), "name: IdleAnimation\ntracks:\n  - property: localPosition.x\n    keys: [[0, 0], [1, 1]]");
        var camera = new GameObject("Camera").AddComponent<Umbrix.Engine.Animation>();
        var body = new GameObject("Body").AddComponent<Umbrix.Engine.Animation>();
        camera.clips.Add(Assets.Get<AnimationClip>("CameraIdle")!);
        body.clips.Add(Assets.Get<AnimationClip>("BodyIdle")!);
        Assert.True(camera.Play("IdleAnimation") && body.Play("IdleAnimation"));
        Assert.NotSame(camera["IdleAnimation"]!.clip, body["IdleAnimation"]!.clip);
    }

    [Fact]
    public void A_scaled_track_flickers_each_lamp_about_its_own_intensity_and_never_drifts()
    {
        // A scaled key is a factor on the light's own intensity. At 0.5 s the factor 0.25 turns 2
        // into 0.5, and 0.5 into 0.125.
        File.WriteAllText(Path.Combine(content, "Clips", "Sag.yaml"),
            "wrapMode: Loop\nlength: 1\ntracks:\n  - component: Light\n    property: intensity\n    scaled: true\n    keys: [[0, 1], [0.5, 0.25], [1, 1]]");
        var clip = Assets.Get<AnimationClip>("Sag")!;
        var lights = new[] { 2f, 0.5f }.Select(i =>
        {
            var go = new GameObject("Lamp");
            var light = go.AddComponent<Light>();
            light.intensity = i;
            go.AddComponent<Umbrix.Engine.Animation>().clip = clip;
            return light;
        }).ToArray();
        var host = new HeadlessHost(0.05f);
        host.Step(10); // 0.5 s: the sag's bottom, a quarter of each lamp's own
        Assert.Equal(0.5f, lights[0].intensity, 3);
        Assert.Equal(0.125f, lights[1].intensity, 3);
        // Sixty steps of 0.05 s are three whole loops, so the phase is the same as before. Had the
        // base been read again from the dimmed light, 0.5 would have shrunk to 0.125 or less.
        host.Step(60); // three loops more: the same sag, not a sag of the sagged value
        Assert.Equal(0.5f, lights[0].intensity, 3);
        Assert.Equal(0.125f, lights[1].intensity, 3);
        host.Step(10); // back up at the loop's end
        Assert.Equal(2f, lights[0].intensity, 3);
        Assert.Equal(0.5f, lights[1].intensity, 3);
    }

    /// <summary>
    /// Places are line:column, counted from 1. In "wrapMode: Sometimes" the value starts at column
    /// 11, hence 1:11. A bad value is reported where it starts, and a missing field such as an
    /// event's time at the start of its item, 2:5.
    /// </summary>
    [Theory]
    [InlineData("wrapMode: Sometimes", "1:11", "not one of")]
    [InlineData("tracks:\n  - property: intensity\n    keys: [[0, 1], [1]]", "3:20", "a key is")]
    [InlineData("tracks:\n  - property: localPosition\n    keys: [[0, 1, 2, 3], [1, 1]]", "3:26", "needs 3 value(s)")]
    [InlineData("tracks:\n  - property: x\n    keys: [[0, abc]]", "3:16", "'abc' is not a number")]
    [InlineData("events:\n  - function: Hit", "2:5", "needs a time")]
    [InlineData("colour: red", "1:1", "unknown clip field 'colour'")]
    [InlineData("tracks:\n  - property: intensity\n    scaled: maybe\n    keys: [[0, 1]]", "3:13", "'maybe' is not true or false")]
    [InlineData("tracks:\n  - property: localPosition\n    scaled: true\n    keys: [[0, 1, 2, 3]]", "2:5", "only a single value can be scaled")]
    [InlineData("tracks: [ [", "2:1", "did not find expected")]
    public void A_broken_clip_file_is_reported_with_its_place_and_makes_no_clip(string text, string place, string reason)
    {
        File.WriteAllText(Path.Combine(content, "Clips", "Broken.yaml"), text);
        Assert.Null(Assets.Get<AnimationClip>("Broken"));
        // One broken file must give one error, not a chain of follow-up errors. The message is
        // passed to the next assertion so that a failure shows the actual text.
        var error = Assert.Single(Debug.Memory.OfLevel(LogLevel.Error));
        Assert.True(error.Message.Contains("Broken.yaml:" + place), error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Names_cannot_reach_outside_the_clip_folder()
    {
        // The file holds a valid clip and exists one level above Clips, so a null result can come
        // only from the name, not from the content.
        File.WriteAllText(Path.Combine(content, "Outside.yaml"), DoorOpen);
        Assert.Null(Assets.Get<AnimationClip>("../Outside"));
    }
}
