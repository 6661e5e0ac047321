/*
 * Photographs enemies in a real window and judges them by comparing pixels, then checks by
 * transform positions that a killed one has collapsed. Level loads the scene and aims the camera,
 * and must run before Place puts a prefab in front of it. Simulation steps run with
 * Runtime.HasGraphics off, and it is switched back on before GpuWindow.Capture is called.
 * Difference turns two captures into one number that the tests hold against a threshold.
 */
using System.Numerics;
using Umbrix.Engine;
using Umbrix.Engine.Tests;

namespace Umbrix.Game.Tests;

/// <summary>
/// The four enemies drawn in a real (hidden) window in the test level's lamplight, and a dead one
/// lying as a ragdoll: run under xvfb-run. The pictures land in /tmp/umbrix-enemies.
/// </summary>
public sealed class EnemyWindowTests : IDisposable
{
    const string Out = "/tmp/umbrix-enemies";
    readonly TempDataFolder data = new();

    public void Dispose()
    {
        Time.timeScale = 1f;
        data.Dispose();
    }

    /// <summary>Mean per-pixel colour difference of two pictures over a region (top-left origin).</summary>
    static double Difference(Picture a, Picture b, int x0, int y0, int w, int h)
    {
        // The region is clipped to both pictures, and one that ends up empty gives 0. Offsets use
        // the first picture's width for both, so the two must be equally wide. Alpha is skipped: a
        // single pixel that differs by 30 in red alone gives 30 / 1 / 3 = 10.
        double sum = 0;
        int n = 0;
        for (int y = System.Math.Max(0, y0); y < System.Math.Min(a.Height, y0 + h); y++)
            for (int x = System.Math.Max(0, x0); x < System.Math.Min(a.Width, x0 + w); x++)
            {
                int o = (y * a.Width + x) * 4;
                for (int c = 0; c < 3; c++) sum += System.Math.Abs(a.Rgba[o + c] - b.Rgba[o + c]);
                n++;
            }
        return n == 0 ? 0 : sum / n / 3;
    }

    /// <summary>The test level with its own enemy sent away, the player at the south lamp looking north.</summary>
    static (GameHarness game, MouseLook look) Level()
    {
        var (game, input) = WindowScene.Load("TestLevel");
        Runtime.HasGraphics = false;
        game.Step(10);
        // The level's own enemy would otherwise be able to walk into the pictures or go after the
        // player.
        game.Find("EnemyWing/Enemy")!.SetActive(false);
        var player = game.FindObjectOfType<PlayerController>()!;
        player.transform.position = new Vector3(0f, 1.05f, -9.5f);
        var look = player.GetComponentInChildren<MouseLook>()!;
        look.rotationX = 0f;
        look.rotationY = -6f;
        game.Step(5);
        Runtime.HasGraphics = true;
        return (game, look);
    }

    /// <summary>
    /// Puts an enemy's feet at a point by raising its transform 1 m, and throws when the prefab is
    /// missing. The brain is switched off before any frame is stepped, so the enemy does not walk
    /// away.
    /// </summary>
    static GameObject Place(string prefab, Vector3 feet, float yaw)
    {
        var template = Resources.Load<GameObject>("Enemies/" + prefab) ?? throw new InvalidOperationException("no prefab " + prefab);
        var go = EngineObject.Instantiate(template, feet + new Vector3(0f, 1f, 0f), Quaternion.Euler(0f, yaw, 0f));
        var brain = go.GetComponent<ZombieBrain>()!;
        brain.enabled = false;               // it stands for its picture
        return go;
    }

    [WindowFact]
    public void Each_of_the_four_enemies_stands_out_in_the_lamplight()
    {
        var (game, _) = Level();
        for (int i = 0; i < 3; i++) GpuWindow.Capture();
        // The same view without an enemy, which each enemy's picture is measured against.
        var empty = GpuWindow.Capture(Out + "/empty.png");
        var cam = Camera.main!;
        var looks = new Dictionary<string, Picture>();
        foreach (var name in new[] { "Talbrin", "Dulvey", "Mokesh", "Vornak" })
        {
            // The spot is 3.5 m in front of the player, and the yaw of 180 turns the enemy to face
            // the camera.
            var go = Place(name, new Vector3(0f, 0f, -6f), 180f);
            Runtime.HasGraphics = false;
            game.Step(20);
            Runtime.HasGraphics = true;
            GpuWindow.Capture();
            var shot = GpuWindow.Capture($"{Out}/{name}.png");
            looks[name] = shot;
            var head = cam.WorldToScreenPoint(go.transform.position + new Vector3(0f, 0.6f, 0f));
            var feet = cam.WorldToScreenPoint(go.transform.position - new Vector3(0f, 0.9f, 0f));
            // Screen points count up from the bottom while picture rows count down from the top,
            // so Y is flipped: in a window 720 high, a head at Y 500 is at row 220.
            int top = GpuWindow.Height - (int)head.Y, bottom = GpuWindow.Height - (int)feet.Y;
            Assert.True(Difference(empty, shot, (int)head.X - 60, top, 120, bottom - top) > 10, $"{name} is hard to see");
            // Removed at once, so the next picture holds one enemy only.
            EngineObject.DestroyImmediate(go);
        }
        // Side by side, no two look alike.
        var names = looks.Keys.ToArray();
        // Starting b after a compares each pair once, six for four enemies. One fixed region
        // serves them all because they stood on the same spot.
        for (int a = 0; a < names.Length; a++)
            for (int b = a + 1; b < names.Length; b++)
                Assert.True(Difference(looks[names[a]], looks[names[b]], 440, 100, 400, 560) > 3, $"{names[a]} and {names[b]} look the same");
    }

    [WindowFact]
    public void A_dead_enemy_lies_on_the_floor_as_a_ragdoll()
    {
        var (game, look) = Level();
        var go = Place("Dulvey", new Vector3(0f, 0f, -7f), 160f);
        Runtime.HasGraphics = false;
        game.Step(20);
        // The head is looked up before the kill and read again afterwards, so the check relies on
        // the ragdoll using this same transform.
        var head = go.transform.Find("Hips/Waist/Spine/Head")!;
        float standing = head.position.Y;
        go.GetComponent<NPCHealth>()!.ApplyDamage(1000);
        game.StepSeconds(3f);
        Runtime.HasGraphics = true;
        // Changes only what the saved picture shows; the assertions below read transforms and the
        // key's active state.
        look.rotationY = -35f;
        GpuWindow.Capture();
        GpuWindow.Capture();
        GpuWindow.Capture(Out + "/dead.png");
        Assert.True(head.position.Y < 0.5f, $"the head lies low ({head.position.Y}, was {standing})");
        Assert.True(go.transform.Find("DroppedKey")!.gameObject.activeInHierarchy, "the key lies beside it");
    }
}
