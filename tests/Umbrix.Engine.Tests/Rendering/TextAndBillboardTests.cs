/*
 * Checks the geometry and texture of text meshes and the orientation of billboards by reading
 * sizes, bounds, pixels and matrices directly, without capturing a picture. Each test starts from
 * a reset runtime and builds its own objects, with Text as the shared way to make a label.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

public sealed class TextAndBillboardTests
{
    public TextAndBillboardTests() => Runtime.Reset();

    static TextMesh Text(string s, TextAnchor anchor = TextAnchor.UpperLeft)
    {
        var t = new GameObject("Label").AddComponent<TextMesh>();
        t.anchor = anchor;
        t.text = s;
        return t;
    }

    [Fact]
    public void Text_size_follows_its_text_character_size_and_lines()
    {
        var t = Text("1234");
        var one = t.size;
        Assert.True(one.X > 0 && one.Y > 0);
        t.text = "12341234";
        // The factor is 1.8 and not 2 because the padding around the text does not double with the
        // characters.
        Assert.True(t.size.X > one.X * 1.8f, $"{t.size} vs {one}");
        t.text = "1234\n1234";
        // The width follows the longest line, so a second line of the same length adds height
        // only.
        Assert.Equal(one.X, t.size.X, 2);
        Assert.True(t.size.Y > one.Y * 1.8f);
        t.text = "1234";
        t.characterSize = 2f;
        Assert.Equal(one.Y * 2f, t.size.Y, 2);
        // A line is characterSize × fontSize / 10 units tall (plus a hair of padding).
        t.characterSize = 1f; t.fontSize = 20;
        // With a precision of 0 both sides are rounded to whole numbers, which leaves room for the
        // padding: 1 × 20 / 10 = 2.
        Assert.Equal(2f, t.size.Y, 0);
    }

    [Fact]
    public void Text_is_drawn_in_ink_and_anchored()
    {
        var t = Text("8", TextAnchor.MiddleCenter);
        var tex = t.texture!;
        int ink = 0;
        for (int y = 0; y < tex.height; y++) for (int x = 0; x < tex.width; x++) if (tex.GetPixel(x, y).a > 0.5f) ink++;
        Assert.True(ink > 20, $"only {ink} inked pixels in '8'");
        var b = t.GetComponent<MeshFilter>()!.sharedMesh!.bounds;
        // The anchor decides which point of the mesh lies on the object's origin: the middle of
        // the bounds here, their lower left corner after the change below.
        Assert.Equal(0f, b.center.X, 3);
        Assert.Equal(0f, b.center.Y, 3);
        var r = t.GetComponent<MeshRenderer>()!;
        Assert.Same(tex, r.sharedMaterial!.mainTexture);
        // The display's colour goes through the renderer's material, as the keypad sets it.
        r.material!.SetColor("_Color", Color.green);
        Assert.Equal(Color.green, r.sharedMaterial!.color);
        t.anchor = TextAnchor.LowerLeft;
        t.text = "88";
        // A frame runs before the mesh and texture are read again, so a rebuild left to the frame
        // loop is covered too.
        Runtime.Frame(0.02f);
        var lower = t.GetComponent<MeshFilter>()!.sharedMesh!.bounds;
        Assert.Equal(0f, lower.min.X, 3);
        Assert.Equal(0f, lower.min.Y, 3);
        // New text brings a new texture, so a reference taken before the change no longer shows
        // what is drawn.
        Assert.NotSame(tex, r.sharedMaterial!.mainTexture);
    }

    [Fact]
    public void Billboard_turns_its_face_to_the_camera()
    {
        var cam = new GameObject("Cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.SetPositionAndRotation(new Vector3(3, 2, -4), Quaternion.Euler(15, -30, 0));
        var bb = new GameObject("Flame").AddComponent<Billboard>();
        bb.transform.position = new Vector3(0, 1, 2);
        bb.size = new Vector2(0.5f, 1f);
        var m = bb.DrawMatrix;
        var face = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, m));   // the quad's front
        // The face is compared with the camera's reversed view direction, not with the line to its
        // position. A dot product of 0.999 allows about 2.6 degrees.
        Assert.True(Vector3.Dot(face, -cam.transform.forward) > 0.999f, $"faces {face}");
        Assert.True(Vector3.Distance(bb.bounds.center, bb.transform.position) < 1e-4f);
        bb.lockUpright = true;
        // The camera is pitched by 15 degrees, so a billboard that followed it fully would lean.
        // With lockUpright its up axis must stay vertical.
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, bb.DrawMatrix));
        Assert.True(Vector3.Distance(up, Vector3.UnitY) < 1e-4f, "an upright billboard stays upright");
        Assert.Equal(ShadowCastingMode.Off, bb.shadowCastingMode);
    }
}
