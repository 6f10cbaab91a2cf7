/*
 * Loads a UI screen from a JSON template through the resource system and checks that its
 * references and component values arrive in the live objects. The template, its material and its
 * picture are written to a ContentFolder before Resources.Load runs, and the result is then
 * instantiated and stepped once. Pointer checks on the finished screen confirm that the
 * RaycastTarget value in the template has an effect.
 */
using System.Numerics;
using Engine.Tests.Content;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class UiContentTests
{
    // the 24 bytes of a PNG that the engine reads (signature and IHDR size); pixels are the backend's business
    static string Png(int width, int height)
    {
        // 33 bytes hold the 8-byte signature and one whole IHDR chunk: length, type, 13 data bytes
        // and checksum. Width sits at offset 16 and height at 20, both big-endian; everything
        // after byte 23 stays zero.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// The gauge is a fixed 200 x 100 box in the middle, and the cover stretches over the whole
    /// screen after it. The label spans the full width at the top with a height of 80.
    /// </summary>
    const string Screen = """
    {
      "name": "ClearScreen",
      "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0] },
      "components": [ { "type": "Canvas", "SortingOrder": 5 }, { "type": "CanvasScaler", "MatchWidthOrHeight": 1 } ],
      "children": [
        { "name": "Gauge", "rect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "size": [200, 100] },
          "components": [ { "type": "Image", "Sprite": "Ui/gauge", "Type": "Filled", "FillMethod": "Horizontal", "FillAmount": 0.5, "Color": "#00B711" } ] },
        { "name": "Cover", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0] },
          "components": [ { "type": "Image", "Material": "Materials/Curtain", "RaycastTarget": false } ] },
        { "name": "Label", "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "size": [0, 80] },
          "components": [ { "type": "Text", "Value": "<b>+10</b> コイン", "FontSize": 48, "Alignment": "MiddleCenter" } ] }
      ]
    }
    """;

    [Fact]
    public void A_ui_template_loads_its_pictures_materials_and_texts()
    {
        using var f = new ContentFolder()
            .Resource("ClearScreen.json", Screen)
            .Resource("Materials/Curtain.json", """{ "shader": "Curtain", "color": "#000000", "floats": { "_Threshold": 1 } }""");
        // The path must match the sprite name "Ui/gauge" in the template, below Resources and with
        // the extension added.
        var picture = Path.Combine(f.Host.Context.AssetsRoot!, "Resources", "Ui", "gauge.png");
        Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
        File.WriteAllBytes(picture, Convert.FromBase64String(Png(64, 32)));

        var template = Resources.Load("ClearScreen");
        // The collected errors become the failure message, so a broken reference in the template
        // can be found from the test output.
        Assert.True(template is not null, string.Join("\n", f.Errors));
        var screen = SceneObject.Instantiate(template);
        f.Host.Step();

        var gauge = screen.Transform.Find("Gauge")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal((64, 32), (gauge.Sprite!.Texture.Width, gauge.Sprite.Texture.Height));
        Assert.Equal(ImageType.Filled, gauge.Type);
        var mesh = new UiMesh();
        gauge.Populate(mesh);
        // Half of a 200 x 100 box is 10000 square units; the area follows the rectangle and the
        // fill amount, not the 64 x 32 picture.
        Assert.Equal(200 * 100 * 0.5f, mesh.Area(), 1);

        var cover = screen.Transform.Find("Cover")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal("Curtain", cover.Material!.ShaderName);
        Assert.Equal(1f, cover.Material.GetFloat("_Threshold"));
        // Only the cover lies at this corner, so the answer is false. In the middle the pointer
        // passes through the cover and meets the gauge beneath it.
        Assert.False(EventSystem.Current.IsOverUI(new Vector2(10, 10)), "the cover does not take the pointer");
        Assert.True(EventSystem.Current.IsOverUI(new Vector2(375, 667)), "the gauge does");

        var label = screen.Transform.Find("Label")!.SceneObject.GetComponent<Engine.UI.Text>()!;
        // The bold tag splits the value into several runs, so they are joined again before
        // comparing.
        Assert.Equal("+10 コイン", string.Concat(label.GetLayout().Lines.SelectMany(l => l.Runs).Select(r => r.Text)));
        Assert.Equal(5, screen.GetComponent<Canvas>()!.SortingOrder);
    }
}
