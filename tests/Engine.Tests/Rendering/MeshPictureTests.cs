/*
 * Checks that a mesh shows the picture set on its material, by sampling pixels of a real window,
 * and that the material refuses any other picture property. The window test takes one quad through
 * picture, tint and no picture, capturing to the same temp file each time, so each capture is read
 * before the next overwrites it. The refusal test needs only a material and a log capture.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

public sealed class MeshPictureTests
{
    static readonly Color[] Quarters = [Color.FromHex("#FF0000"), Color.FromHex("#00FF00"), Color.FromHex("#0000FF"), Color.FromHex("#FFFFFF")];

    // Four blocks of 2x2 pixels, top row first: red, green over blue, white.
    static Texture2D Picture()
    {
        var texture = new Texture2D(4, 4);
        var pixels = new byte[4 * 4 * 4];
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                // Integer division maps each 2x2 block to one colour: x 3, y 1 gives index 1,
                // green, written from byte 28.
                var c = Quarters[(y / 2 * 2) + (x / 2)];
                var i = ((y * 4) + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(c.r * 255f), (byte)(c.g * 255f), (byte)(c.b * 255f), 255);
            }
        }

        texture.SetPixelData(pixels);
        return texture;
    }

    [WindowFact]
    public void A_quad_shows_its_materials_picture_upright_unlit_and_tinted_and_its_colour_again_without_one()
    {
        VirtualDisplay.Ensure();
        var file = Path.Combine(Path.GetTempPath(), $"mesh-picture-{Environment.ProcessId}.png");
        try
        {
            using var host = EngineHost.CreateWindow(new HostOptions { Width = 400, Height = 400 });
            var camera = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            camera.transform.position = new Vector3(0f, 0f, -1.5f);
            var quad = new GameObject("quad").AddComponent<MeshRenderer>();
            quad.mesh = Primitives.Get(PrimitiveType.Quad);
            quad.color = Color.FromHex("#3D7BFF");
            host.Step();
            // A fresh quad already uses the unlit shader but holds no picture, so the colour
            // checked at the end is a return to this state.
            Assert.Null(quad.material.GetTexture(Material.MainTexProperty));
            Assert.Equal(Shader.UnlitTextureName, quad.material.shader.name);

            quad.material.SetTexture(Material.MainTexProperty, Picture());
            // The colour multiplies the picture, so white leaves it unchanged; the earlier blue
            // would turn the red quarter dark.
            quad.color = Color.white;
            // No step runs between a change and its capture, so the capture itself has to draw the
            // current state.
            Assert.True(host.CaptureScreenshot(file));
            var shot = Png.Read(file);
            // The points lie 50 pixels either side of the centre, one in each quarter. Exact
            // values rule out lighting, and the four different colours expose a flipped or
            // mirrored picture.
            Assert.Equal(
                [(255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 255)],
                new[] { shot.At(150, 150), shot.At(250, 150), shot.At(150, 250), shot.At(250, 250) });

            quad.color = new Color(0.5f, 0.5f, 0.5f);
            Assert.True(host.CaptureScreenshot(file));
            // This point is in the white quarter, so half grey should give about 127, with some
            // room for rounding.
            Assert.InRange(Png.Read(file).At(250, 250).r, 120, 136);

            quad.material.SetTexture(Material.MainTexProperty, null);
            quad.color = Color.FromHex("#3D7BFF");
            Assert.True(host.CaptureScreenshot(file));
            var (r, _, b) = Png.Read(file).At(200, 200);
            // #3D7BFF has red 61 and blue 255; the loose bounds allow for shading yet reject
            // white, whose red is too high.
            Assert.True(b > 150 && r < 120, "the quad does not show its colour once the picture is gone");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_picture_property_other_than_the_main_one_is_refused()
    {
        // The capture must be open before SetTexture runs, since the refusal shows up as a logged
        // warning and not as an exception.
        using var log = Debug.Capture();
        var material = new Material(Shader.Find(Shader.UnlitTextureName)!);

        material.SetTexture("_BumpMap", new Texture2D(1, 1));

        Assert.Null(material.GetTexture("_BumpMap"));
        // The refused picture must not land in the main slot either.
        Assert.Null(material.GetTexture(Material.MainTexProperty));
        Assert.True(log.Contains(LogType.Warning, "Material Unlit/Texture has no picture property _BumpMap"));
    }
}
