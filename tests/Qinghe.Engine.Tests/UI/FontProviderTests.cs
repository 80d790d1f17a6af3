/*
 * Checks how fonts are discovered, how a missing font is reported and how one face of a font
 * collection is copied into a file of its own. The discovery tests switch system fonts off and
 * name the folder or file to search, so the result depends on as little of the machine as
 * possible. Tests that need a real collection carry CollectionFontFact, which searches the machine
 * and skips them when none fits. Working folders come from TempFolder, and Dispose deletes them.
 */
using System.Buffers.Binary;
using Qinghe.Engine;
using SkiaSharp;

namespace Qinghe.Engine.Tests.UI;

public sealed class FontProviderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this list holds one test's folders
    /// and Dispose runs right after that test.
    /// </summary>
    private readonly List<string> _folders = new();

    private string TempFolder()
    {
        var folder = Directory.CreateTempSubdirectory("qinghe-font-test-").FullName;
        _folders.Add(folder);
        return folder;
    }

    public void Dispose()
    {
        // The catches sit inside the loop, so a file still held open neither fails the test nor
        // stops the deletion of the remaining folders.
        foreach (var f in _folders)
            try { Directory.Delete(f, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void No_font_at_all_is_one_clear_error_and_text_is_skipped()
    {
        var log = new Log();
        // Two new, empty folders and no system fonts leave nothing to find, even on a machine with
        // many fonts.
        var provider = SystemFontProvider.Discover(log, TempFolder(), new FontSearchOptions { UseSystemFonts = false, ExtraFolders = [TempFolder()] });
        Assert.Empty(provider.FontFiles);
        Assert.Null(provider.TypefaceFor('A'));
        var errors = log.Captured.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("no text will be drawn", errors[0].Message);
        Assert.Contains("fonts-dejavu-core", errors[0].Message);

        // A label on such a runtime draws nothing and throws nothing.
        using var host = new HeadlessHost(new RuntimeOptions { LogToFile = false }, r => { r.SetService<IFontProvider>(provider); UISystem.Install(r); });
        var canvas = UIObjects.CreateCanvas(host.Runtime);
        UIObjects.CreateText(canvas.Node, "Label", "你好 hello").Rect.SetCentered(new(400, 100));
        host.Step();
        var frame = new FrameDrawData();
        UISystem.Of(host.Runtime)!.AddPasses(frame);
        Assert.DoesNotContain(frame.Passes.SelectMany(p => p.Draws.Commands), c => c.Text is not null);
    }

    [LatinFontFact]
    public void A_missing_chinese_font_is_one_warning_naming_the_package_and_latin_still_works()
    {
        var log = new Log();
        var latin = TestFonts.Provider.LatinFile!;
        // The missing-glyph case cannot be set up with a font that has the glyph, so the test ends
        // here on such a machine.
        if (FontFileProvider.Load(latin) is { } t && new SKFont(t).ContainsGlyph('中')) return; // this Latin font covers Chinese too
        var provider = SystemFontProvider.Discover(log, TempFolder(), new FontSearchOptions { UseSystemFonts = false, LatinFile = latin });
        Assert.Equal([latin], provider.FontFiles);
        Assert.False(provider.HasCjk);
        Assert.NotNull(provider.TypefaceFor('A'));
        Assert.Null(provider.TypefaceFor('中'));
        var warnings = log.Captured.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains("fonts-noto-cjk", warnings[0].Message);
        Assert.DoesNotContain(log.Captured, e => e.Level == LogLevel.Error);
    }

    [LatinFontFact]
    public void The_system_fonts_are_single_face_files_latin_first()
    {
        var p = TestFonts.Provider;
        Assert.Equal(p.LatinFile, p.FontFiles[0]);
        Assert.All(p.FontFiles, f => Assert.False(FontCollectionExtractor.IsCollection(f), $"{f} is a collection"));
        // Same reference, not merely an equal font: loading this path again must hand back the
        // typeface the provider already uses.
        Assert.Same(p.TypefaceFor('A'), FontFileProvider.Load(p.LatinFile!));
    }

    [CollectionFontFact]
    public void A_collection_face_is_copied_into_a_font_file_of_its_own()
    {
        var ttc = CollectionFontFactAttribute.Collection!;
        // The face count is a big-endian 32-bit integer at byte 8 of the collection's header,
        // whatever the machine's own byte order.
        int faces = BinaryPrimitives.ReadInt32BigEndian(File.ReadAllBytes(ttc).AsSpan(8, 4));
        var folder = TempFolder();
        for (int face = 0; face < Math.Min(faces, 2); face++)
        {
            var copy = FontCollectionExtractor.Extract(ttc, face, folder, out var problem);
            Assert.True(copy is not null, problem);
            Assert.False(FontCollectionExtractor.IsCollection(copy!));

            using var original = SKTypeface.FromFile(ttc, face);
            using var copied = SKTypeface.FromFile(copy!, 0);
            Assert.Equal(original.GlyphCount, copied.GlyphCount);
            Assert.Equal(original.FamilyName, copied.FamilyName);
            // The whole file sums to the font format's magic number once the head adjustment is right.
            Assert.Equal(0xB1B0AFBA, FontCollectionExtractor.Checksum(File.ReadAllBytes(copy!)));

            // A second run reuses the copy.
            var stamp = File.GetLastWriteTimeUtc(copy!);
            // The time stamp was read before this call, so finding it unchanged afterwards shows
            // that the file was not written again.
            Assert.Equal(copy, FontCollectionExtractor.Extract(ttc, face, folder, out _));
            Assert.Equal(stamp, File.GetLastWriteTimeUtc(copy!));
        }
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [CollectionFontFact]
    public void A_chinese_font_found_only_in_a_collection_is_used_through_a_copy()
    {
        var ttc = CollectionFontFactAttribute.Collection!;
        var fonts = TempFolder();
        // The collection is the only file in the searched folder, so the glyph found below must
        // come from one of its faces.
        File.Copy(ttc, Path.Combine(fonts, Path.GetFileName(ttc)));
        var log = new Log();
        var provider = SystemFontProvider.Discover(log, TempFolder(), new FontSearchOptions { UseSystemFonts = false, ExtraFolders = [fonts] });
        // A face with Chinese glyphs may hold Latin ones as well, so either property may be the
        // one that is filled.
        Assert.NotNull(provider.CjkFile ?? provider.LatinFile);
        Assert.All(provider.FontFiles, f => Assert.False(FontCollectionExtractor.IsCollection(f)));
        Assert.NotNull(provider.TypefaceFor('中'));
        Assert.True(log.Contains("is used from"));
    }

    [Theory]
    [InlineData("truncated header", new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1 })]
    [InlineData("face offset past the end", new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1, 0x7f, 0, 0, 0 })]
    [InlineData("not a collection", new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_broken_collection_is_refused_with_a_reason(string _, byte[] bytes)
    {
        var folder = TempFolder();
        var path = Path.Combine(folder, "broken.ttc");
        File.WriteAllBytes(path, bytes);
        // Refusal is a null result with the reason in problem, not an exception. The reason has to
        // name the file, or a user could not tell which font is bad.
        Assert.Null(FontCollectionExtractor.Extract(path, 0, Path.Combine(folder, "out"), out var problem));
        Assert.Contains("broken.ttc", problem);
    }
}

/// <summary>A fact that needs a font collection (.ttc) on this machine.</summary>
internal sealed class CollectionFontFactAttribute : FactAttribute
{
    /// <summary>
    /// A static initializer runs once per process, so the font folders are walked a single time
    /// however many tests carry the attribute.
    /// </summary>
    public static readonly string? Collection = Find();

    public CollectionFontFactAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped, which is why the test bodies can
        // use Collection without a null check.
        if (Collection is null) Skip = "No font collection with Chinese glyphs on this machine (install fonts-wqy-microhei or fonts-noto-cjk).";
    }

    /// <summary>
    /// Returns the first collection, by root and then by ordinal path, whose face 0 has the glyph.
    /// The sort keeps the choice the same on each run, since the file system promises no order. A
    /// file that Skia cannot open yields null and is passed over.
    /// </summary>
    private static string? Find()
    {
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts", "/System/Library/Fonts", @"C:\Windows\Fonts" })
        {
            if (!Directory.Exists(root)) continue;
            foreach (var f in Directory.EnumerateFiles(root, "*.ttc", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                using var t = SKTypeface.FromFile(f, 0);
                if (t is not null && new SKFont(t).ContainsGlyph('中')) return f;
            }
        }
        return null;
    }
}
