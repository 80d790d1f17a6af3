/*
 * Checks the picture cache: how ids become file names, what is kept on disk, and which picture is
 * handed over when a download fails or is refused. Setup makes a run and a cache whose results
 * land in a list, and the tests step the run until that list has grown. Most downloads come from a
 * local fake server. CacheImage.NetworkAvailable is static, so the tests that replace it put it
 * back in a finally block.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Services.Tests;

public class CacheImageTests
{
    /// <summary>
    /// Fills the picture with one colour, so that r tells which picture a test got back. The
    /// bottom-left pixel differs from the rest, which would reveal rows written upside down.
    /// </summary>
    private static byte[] Png(byte r, int w = 4, int h = 3)
    {
        var t = new Texture2D(w, h);
        t.Pixels.Fill(new Color32(r, 20, 30, 255));
        t.SetPixel32(0, 0, new Color32(1, 2, 3, 255)); // bottom-left marks the row order
        t.Apply();
        return PngFiles.EncodePng(t);
    }

    private sealed class Holder : Behaviour { }

    /// <summary>
    /// Every texture the cache hands over is added to Got, in order of arrival. The caller disposes
    /// the run.
    /// </summary>
    private static (ServiceRun Run, CacheImage Cache, List<Texture2D> Got) Setup()
    {
        var run = new ServiceRun();
        var got = new List<Texture2D>();
        var holder = run.Runtime.CreateObject("avatars").AddBehaviour<Holder>();
        return (run, CacheImage.Cache(holder, got.Add), got);
    }

    /// <summary>
    /// A null means that the id must be hashed. That covers path parts, a leading or trailing dot,
    /// the empty id, and the device names of Windows in any case and with an extension, such as
    /// aux.txt. The names console, com10 and nullable only begin like device names and stay as they
    /// are.
    /// </summary>
    [Theory]
    [InlineData("avatar_12", "avatar_12")]
    [InlineData("a-b.c", "a-b.c")]
    [InlineData("../settings", null)]
    [InlineData("..", null)]
    [InlineData("a/b", null)]
    [InlineData("a\\b", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("C:x", null)]
    [InlineData(".hidden", null)]
    [InlineData("", null)]
    [InlineData("CON", null)]
    [InlineData("nul", null)]
    [InlineData("aux.txt", null)]
    [InlineData("Com1", null)]
    [InlineData("lpt9.png", null)]
    [InlineData("prn", null)]
    [InlineData("ends.", null)]
    [InlineData("console", "console")]
    [InlineData("com10", "com10")]
    [InlineData("nullable", "nullable")]
    public void Ids_that_could_name_another_place_are_hashed(string id, string? kept)
    {
        string safe = CacheImage.SafeFileId(id);

        // A hashed id is the prefix id_ and 32 hex digits, which has no character with a meaning
        // in a path.
        if (kept is not null) Assert.Equal(kept, safe);
        else Assert.Matches("^id_[0-9a-f]{32}$", safe);
        Assert.Equal(safe, CacheImage.SafeFileId(id)); // the same id always finds the same file
    }

    [Fact]
    public void Every_cached_file_stays_in_the_data_folder()
    {
        var (run, cache, _) = Setup();
        using var __ = run;

        // Comparing the parent folder also rules out subfolders: sub/dir must become a file
        // directly in the data folder.
        foreach (var id in new[] { "../../x", "a/../../b", "sub/dir", "ok" })
            Assert.Equal(Path.GetFullPath(run.DataFolder), Path.GetDirectoryName(Path.GetFullPath(cache.CachedFilePath(id))));
        // Two ids that differ only in the slash need files of their own, or one user's picture
        // would replace the other's.
        Assert.NotEqual(cache.CachedFilePath("a/b"), cache.CachedFilePath("a\\b"));
    }

    [Fact]
    public void A_download_is_kept_as_png_and_handed_over_and_a_second_one_replaces_it()
    {
        byte red = 200;
        // The lambda reads red at each request, so the later change to 90 alters the second reply.
        // The change must wait until the first picture has arrived.
        using var server = new FakeHttpServer(_ => new Reply.Bytes(200, Png(red), true));
        var (run, cache, got) = Setup();
        using var __ = run;

        cache.DownLoad(server.Address + "/a.png", "u1");
        Assert.True(run.WaitFor(() => got.Count == 1));
        red = 90;
        cache.DownLoad(server.Address + "/a.png", "u1");
        Assert.True(run.WaitFor(() => got.Count == 2));

        Assert.Equal((4, 3), (got[0].Width, got[0].Height));
        Assert.Equal(new Color32(1, 2, 3, 255), got[0].GetPixel32(0, 0));
        // The first texture still shows 200 after the second download, while the file below holds
        // 90: a new picture replaces the file, not the textures already handed over.
        Assert.Equal(200, got[0].GetPixel32(3, 2).R);
        var kept = PngFiles.Decode(File.ReadAllBytes(Path.Combine(run.DataFolder, "u1.png")))!;
        Assert.Equal(90, kept.GetPixel32(3, 2).R);
        Assert.Equal(new Color32(1, 2, 3, 255), kept.GetPixel32(0, 0));
    }

    [Fact]
    public void An_empty_address_or_a_failed_download_uses_the_kept_copy()
    {
        var (run, cache, got) = Setup();
        using var __ = run;
        File.WriteAllBytes(Path.Combine(run.DataFolder, "u2.png"), Png(77));

        // An empty address leads straight to the kept copy, while the dead address below has to
        // fail first and leaves a message in the log.
        cache.DownLoad("", "u2");
        Assert.True(run.WaitFor(() => got.Count == 1));
        cache.DownLoad(ServiceRun.DeadAddress + "/gone.png", "u2");
        Assert.True(run.WaitFor(() => got.Count == 2));

        Assert.All(got, t => Assert.Equal(77, t.GetPixel32(2, 2).R));
        Assert.True(run.Log.Contains("Failed to load image: " + ServiceRun.DeadAddress + "/gone.png"));
    }

    [Fact]
    public void A_failed_download_without_a_copy_hands_over_the_failed_picture_and_keeps_nothing()
    {
        // The request succeeds, but its body does not decode as a picture, and that counts as a
        // failed download too.
        using var server = new FakeHttpServer(_ => Reply.Text("not a picture"));
        var (run, cache, got) = Setup();
        using var __ = run;
        var before = CacheImage.NetworkAvailable;
        // With no copy to fall back on, whether there is an answer depends on this check, so it is
        // fixed to true instead of relying on the machine's network.
        CacheImage.NetworkAvailable = () => true;
        try
        {
            cache.DownLoad(server.Address + "/x", "u3");
            Assert.True(run.WaitFor(() => got.Count == 1));
            // An empty address with no copy also ends in the failed picture, not in silence.
            cache.DownLoad("", "u4");
            Assert.True(run.WaitFor(() => got.Count == 2));
        }
        finally { CacheImage.NetworkAvailable = before; }

        Assert.Equal("(failed request)", got[0].Name);
        Assert.Equal("(failed request)", got[1].Name);
        Assert.False(File.Exists(Path.Combine(run.DataFolder, "u3.png")));
    }

    [Fact]
    public void A_later_cache_call_redirects_results_of_downloads_under_way()
    {
        using var server = new FakeHttpServer(_ => new Reply.Bytes(200, Png(10), true));
        var (run, cache, first) = Setup();
        using var __ = run;
        var second = new List<Texture2D>();

        cache.DownLoad(server.Address + "/a.png", "u5");
        // Returns the same cache but swaps the receiver. The download already under way then
        // answers the new one, and the first list stays empty.
        Assert.Same(cache, CacheImage.Cache(run.Runtime.CreateObject("other").AddBehaviour<Holder>(), second.Add));
        Assert.True(run.WaitFor(() => second.Count == 1));

        Assert.Empty(first);
    }

    [Fact]
    public void Only_web_addresses_are_downloaded()
    {
        var (run, cache, got) = Setup();
        using var __ = run;
        File.WriteAllBytes(Path.Combine(run.DataFolder, "secret.png"), Png(5));
        var before = CacheImage.NetworkAvailable;
        // With the network reported as absent and no copy of u6, a refused address gives no answer
        // at all. A picture in the list could then only come from the file address.
        CacheImage.NetworkAvailable = () => false;
        try
        {
            cache.DownLoad("file://" + Path.Combine(run.DataFolder, "secret.png"), "u6");
            // Leaves time for a wrong answer to arrive; there is no event to wait for when nothing
            // should happen.
            run.StepSeconds(1);
        }
        finally { CacheImage.NetworkAvailable = before; }

        Assert.Empty(got); // no copy, no network: no answer
        Assert.False(File.Exists(Path.Combine(run.DataFolder, "u6.png")));
    }

    /// <summary>A PNG whose header says <paramref name="w"/> x <paramref name="h"/>, with hardly any data:
    /// a few hundred bytes that would decode into gigabytes.</summary>
    private static byte[] HugePng(int w, int h)
    {
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        // The 13 bytes are width and height as big-endian integers, then five single bytes, of
        // which the last three stay zero.
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", [0x78, 0x9c, 0x63, 0x00, 0x00, 0x00, 0x01, 0x00, 0x01]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: the length of the data, four letters of type, the data and a checksum.
    /// The length counts the data alone, so IEND has length 0.
    /// </summary>
    private static void Chunk(Stream to, string type, byte[] data)
    {
        var head = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
        to.Write(head);
        to.Write(data);
        uint crc = 0xFFFFFFFF;
        // The checksum covers type and data but not the length, hence the start at byte 4. It is
        // the usual CRC-32, worked out bit by bit: it starts with all bits set and is inverted
        // when written.
        foreach (byte b in head.AsSpan(4).ToArray().Concat(data))
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        var tail = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(tail, ~crc);
        to.Write(tail);
    }

    /// <summary>
    /// The limit goes by the number of pixels, not by the sides: 3000 x 2000 and 20000 x 300 both
    /// come to 6,000,000, and 8192 x 8192 to 67,108,864.
    /// </summary>
    [Theory]
    [InlineData(8192, 8192)]
    [InlineData(3000, 2000)]
    [InlineData(20000, 300)]
    public void A_picture_of_too_many_pixels_is_refused_before_it_is_decoded(int w, int h)
    {
        var huge = HugePng(w, h);
        Assert.True(huge.Length < 200);
        // The size can be read from the header alone, which is what makes a refusal before
        // decoding possible.
        Assert.Equal((w, h), PngFiles.ReadSize(huge));
        using var server = new FakeHttpServer(_ => new Reply.Bytes(200, huge, true));
        var (run, cache, got) = Setup();
        using var __ = run;
        var before = CacheImage.NetworkAvailable;
        CacheImage.NetworkAvailable = () => true;
        try
        {
            cache.DownLoad(server.Address + "/huge.png", "big");
            Assert.True(run.WaitFor(() => got.Count == 1));
            // With a copy kept from before, the refused picture leaves it in place and the copy is used.
            File.WriteAllBytes(cache.CachedFilePath("kept"), Png(66));
            cache.DownLoad(server.Address + "/huge.png", "kept");
            Assert.True(run.WaitFor(() => got.Count == 2));
        }
        finally { CacheImage.NetworkAvailable = before; }

        Assert.Equal("(failed request)", got[0].Name);
        // With no earlier copy, the refused picture gives the failed picture and leaves no file.
        Assert.False(File.Exists(cache.CachedFilePath("big")));
        Assert.True(run.Log.Contains($"the picture is {w} x {h} pixels, more than the {CacheImage.MaxPixels} the cache takes"));
        Assert.Equal(66, got[1].GetPixel32(2, 2).R);
        // Compares every byte, so the kept file was neither replaced nor damaged by the refused
        // download.
        Assert.Equal(Png(66), File.ReadAllBytes(cache.CachedFilePath("kept")));
    }
}
