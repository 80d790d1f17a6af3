/*
 * Feeds SvgRaster documents that reach for addresses, for local files or for huge entity
 * expansions, and checks that harmless embedded images and small entities still work. Each outside
 * target is set up so that following it would show: a connection waiting at a loopback listener,
 * green pixels from a PNG, or a rectangle given its width by a text file. Depending on the case,
 * refusal means an InvalidDataException or a picture without the part concerned.
 */
using System.Net;
using System.Net.Sockets;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Rendering;

/// <summary>SVG files are data: one that points outside itself or expands without end is refused or drawn alone.</summary>
public class SvgHostileInputTests
{
    [Fact]
    public void An_image_pointing_at_an_address_or_a_file_is_never_fetched()
    {
        // Port 0 lets the system choose a free port, which is read back below for use in the SVG.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            string secret = Path.Combine(TestHosts.TempFolder(), "secret.png");
            // Nothing in the SVG itself is green, so that colour in the result could only have
            // come from this file.
            File.WriteAllBytes(secret, PngCodec.Encode(SolidTexture(4, 4, new Color32(0, 255, 0, 255))));
            string svg = $"""
                <svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="20" height="10">
                  <image href="http://127.0.0.1:{port}/a.png" x="0" width="10" height="10"/>
                  <image xlink:href="file://{secret}" x="10" width="10" height="10"/>
                  <use href="http://127.0.0.1:{port}/b.svg#shape"/>
                </svg>
                """;

            var t = SvgRaster.Rasterize(svg, null, "hostile");

            // Loading is synchronous: a fetch would have left a connection waiting.
            Assert.False(listener.Pending());
            // (15, 5) is the centre of the second image, which covers x from 10 to 20.
            Assert.NotEqual(new Color32(0, 255, 0, 255), t.GetPixel32(15, 5));
        }
        finally { listener.Stop(); }
    }

    [Fact]
    public void A_data_image_inside_the_svg_still_draws()
    {
        // The picture is a single colour, so stretching it from 2 x 2 to 10 x 10 cannot change the
        // pixel checked.
        string png = Convert.ToBase64String(PngCodec.Encode(SolidTexture(2, 2, new Color32(0, 0, 255, 255))));
        var t = SvgRaster.Rasterize($"<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><image href='data:image/png;base64,{png}' width='10' height='10'/></svg>");
        Assert.Equal(new Color32(0, 0, 255, 255), t.GetPixel32(5, 5));
    }

    [Fact]
    public void Entities_expand_only_up_to_a_bound()
    {
        // Each level multiplies by ten: 100 characters become 10 million at level f.
        const string entities = """
            <!ENTITY a "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa">
            <!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;"><!ENTITY c "&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;">
            <!ENTITY d "&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;"><!ENTITY e "&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;">
            <!ENTITY f "&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;">
            """;
        // The id refers to level f twice, so full expansion would come to 20 million characters.
        string bomb = $"<?xml version='1.0'?><!DOCTYPE svg [{entities}]><svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><rect width='10' height='10' id='&f;&f;'/></svg>";
        var e = Assert.Throws<InvalidDataException>(() => SvgRaster.Rasterize(bomb, null, "bomb.svg"));
        Assert.Contains("bomb.svg", e.Message);

        // A small entity, as some editors write, is fine.
        string small = "<?xml version='1.0'?><!DOCTYPE svg [<!ENTITY w '7'>]><svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><rect width='&w;' height='10' fill='#ff0000'/></svg>";
        var t = SvgRaster.Rasterize(small);
        // The entity stands for 7, so the rectangle ends at x = 7: pixel 6 is covered and pixel 8
        // is clear. This shows that the entity was expanded and not just tolerated.
        Assert.Equal(255, t.GetPixel32(6, 5).A);
        Assert.Equal(0, t.GetPixel32(8, 5).A);
    }

    [Fact]
    public void An_external_dtd_or_entity_is_not_read()
    {
        string secret = Path.Combine(TestHosts.TempFolder(), "secret.txt");
        // The content is a valid width: if it were read, the rectangle would fill the picture and
        // the pixel at (5, 5) would be opaque.
        File.WriteAllText(secret, "10");
        string svg = $"<?xml version='1.0'?><!DOCTYPE svg [<!ENTITY x SYSTEM 'file://{secret}'>]><svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><rect width='&x;' height='10' fill='#ff0000'/></svg>";
        Texture2D? t = null;
        // Two outcomes pass: refusing the document with InvalidDataException, or drawing it with
        // the rectangle missing. Any other exception fails the test.
        try { t = SvgRaster.Rasterize(svg, null, "external.svg"); }
        catch (InvalidDataException) { return; }
        Assert.Equal(0, t.GetPixel32(5, 5).A);
    }

    private static Texture2D SolidTexture(int w, int h, Color32 c)
    {
        var t = new Texture2D(w, h, "solid");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel32(x, y, c);
        return t;
    }
}
