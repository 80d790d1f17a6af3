/*
 * Checks which strings TextWarmup.Texts gathers from asset folders and extra texts.
 */
namespace Qinghe.Desktop.Tests;

public sealed class TextWarmupTests
{
    [Fact]
    public void Every_character_of_the_text_assets_is_warmed_once()
    {
        string root = Directory.CreateTempSubdirectory("qinghe-texts-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Texts", "zh"));
        File.WriteAllText(Path.Combine(root, "Texts", "zh", "ui.json"), """{ "start": "开始游戏", "again": "再来一次，开始！" }""");
        File.WriteAllText(Path.Combine(root, "Texts", "notes.md"), "不要");

        var texts = TextWarmup.Texts([root, Path.Combine(root, "missing")], ["extra"]);

        // The JSON characters come out once each in code point order, without the ASCII keys; the
        // .md file and the missing folder add nothing.
        Assert.Equal([TextWarmup.Ascii, "青禾", "extra", "一再始开戏来次游！，"], texts);
    }
}
