/*
 * Steps a sheet through its cells by moving the material's texture offset, and turns the plane to
 * the camera. Start must make the grid and rate valid before anything divides by them; it then
 * scales the texture to one cell and starts the endless Tiles coroutine. Update handles only the
 * turning, so playback keeps its own pace.
 */
using System.Collections;
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A sprite sheet of <see cref="columns"/> × <see cref="rows"/> cells played on a flat plane that
/// turns to face the camera every frame (its +Y towards the viewer).
/// </summary>
public sealed class AnimatedTiledTexture : MonoBehaviour
{
    public int columns = 2;
    public int rows = 2;
    public float framesPerSecond = 10f;

    [NonSerialized] public int index;
    Material? sheet;

    protected override void Start()
    {
        if (columns < 1 || rows < 1)
        {
            Debug.LogWarning($"Sprite sheet {name}: {columns} × {rows} cells is no sheet; using 1 × 1.");
            columns = Math.Max(1, columns);
            rows = Math.Max(1, rows);
        }
        if (!float.IsFinite(framesPerSecond) || framesPerSecond <= 0f)
        {
            Debug.LogWarning($"Sprite sheet {name}: {framesPerSecond} frames a second cannot play; using 10.");
            framesPerSecond = 10f;
        }
        var r = GetComponent<Renderer>();
        sheet = r != null ? r.sharedMaterial : null;
        if (sheet == null) Debug.LogWarning($"Sprite sheet {name} has no material to play on.");
        else sheet.SetTextureScale(Material.MainTexName, new Vector2(1f / columns, 1f / rows));
        StartCoroutine(Tiles());
    }

    IEnumerator Tiles()
    {
        var wait = new WaitForSeconds(1f / framesPerSecond);
        while (true)
        {
            // The step comes before the drawing, so a 2 × 2 sheet begins with cell 1 and reaches
            // cell 0 after the wrap.
            index++;
            if (index >= rows * columns) index = 0;
            int row = index / columns;
            // With 4 columns and 2 rows, index 5 gives row 1 and the offset (5/4 - 1, 1/2) =
            // (0.25, 0.5).
            var offset = new Vector2((float)index / columns - row, (float)row / rows);
            sheet?.SetTextureOffset(Material.MainTexName, offset);
            yield return wait;
        }
    }

    protected override void Update()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var c = cam.transform;
        transform.rotation = Quaternion.LookRotation(-c.up, -c.forward);
    }
}
