/*
 * Checks the file helpers of LoadUtility and the screen, date, scene and rotation helpers of
 * UFLumenTools. Tests that touch files, the screen, the clock or scene objects first open a
 * ServiceRun, whose data folder, input size and time the static helpers then work with, so the run
 * must exist before the helper is called. The expected values pin down behaviour that callers
 * could easily assume to be different, such as joined folder names and an axis that is not
 * normalised.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Services.Tests;

public class LoadUtilityTests
{
    /// <summary>
    /// The data sits in public fields, and the type's name decides the default file name, so
    /// renaming this class changes the file that the first test looks for.
    /// </summary>
    public sealed class SaveRecord
    {
        public int level;
        public string name = "";
        public List<float> scores = new();
    }

    [Fact]
    public void A_record_comes_back_equal_from_the_file_named_after_its_type()
    {
        using var run = new ServiceRun();

        // With no path given, the record goes to the data folder under the type's name, and
        // ReadJson finds it again by the same rule.
        LoadUtility.WriteJson(new SaveRecord { level = 3, name = "青禾", scores = [1.5f, 2] });
        var back = LoadUtility.ReadJson<SaveRecord>()!;

        Assert.True(File.Exists(Path.Combine(run.DataFolder, "SaveRecord.Json")));
        // SaveRecord has no equality of its own, so its fields are compared one by one.
        Assert.Equal((3, "青禾"), (back.level, back.name));
        Assert.Equal([1.5f, 2f], back.scores);
    }

    [Fact]
    public void A_missing_file_reads_as_nothing_and_a_broken_one_says_which_file()
    {
        using var run = new ServiceRun();
        string path = Path.Combine(run.DataFolder, "broken.json");
        File.WriteAllText(path, "{ level: ");

        // The two failures differ on purpose for the caller: a missing file gives null, while text
        // that cannot be parsed throws with the file's name in the message.
        Assert.Null(LoadUtility.ReadJson<SaveRecord>(Path.Combine(run.DataFolder, "none.json")));
        var e = Assert.Throws<InvalidDataException>(() => LoadUtility.ReadJson<SaveRecord>(path));
        Assert.Contains("broken.json", e.Message);
    }

    [Fact]
    public void A_map_goes_through_its_key_and_value_lists()
    {
        using var run = new ServiceRun();
        string path = Path.Combine(run.DataFolder, "map.json");

        // WriteJson returns the text it wrote. Serialization splits the map into a list of keys
        // and a list of values that belong together by position.
        string text = LoadUtility.WriteJson(new Serialization<int, string>(new Dictionary<int, string> { [1] = "a", [2] = "b" }), path);

        Assert.Contains("\"keys\"", text);
        Assert.Equal(new Dictionary<int, string> { [1] = "a", [2] = "b" }, LoadUtility.ReadJson<int, string>(path));
        // Pairs are made only as far as the shorter list goes, so key 3, which has no value, is
        // left out.
        File.WriteAllText(path, """{"keys":[1,2,3],"values":["a","b"]}""");
        Assert.Equal(new Dictionary<int, string> { [1] = "a", [2] = "b" }, LoadUtility.ReadJson<int, string>(path));
        // A key that occurs twice throws; neither value silently wins.
        File.WriteAllText(path, """{"keys":[1,1],"values":["a","b"]}""");
        Assert.Throws<ArgumentException>(() => LoadUtility.ReadJson<int, string>(path));
        // After DirectorJson the path reads as null, just as a missing file does.
        LoadUtility.DirectorJson(path);
        Assert.Null(LoadUtility.ReadJson<int, string>(path));
    }

    [Fact]
    public void A_folder_name_is_added_without_a_separator()
    {
        using var run = new ServiceRun();
        string a = Path.Combine(run.DataFolder, "a", "b");

        // The two strings are joined as they stand: a path ending in "a/b" plus "c" gives "a/bc",
        // a neighbour of b and not a folder inside it. A caller who wants a subfolder must supply
        // the separator.
        Assert.Equal(a + "c", LoadUtility.CreateFolder(a, "c"));
        Assert.True(Directory.Exists(a + "c"));
    }

    [Fact]
    public void A_sprite_is_read_only_when_the_custom_picture_folder_holds_a_png()
    {
        using var run = new ServiceRun();
        var t = new Texture2D(6, 4);
        t.Apply();
        string file = Path.Combine(run.DataFolder, "pic.png");
        File.WriteAllBytes(file, PngFiles.EncodePng(t));

        // The picture itself exists, yet null comes back because the data folder has no CusPNG
        // folder with a PNG in it. Once a copy lies there, the same call succeeds.
        Assert.Null(LoadUtility.ReadSprite(file));
        Directory.CreateDirectory(Path.Combine(run.DataFolder, "CusPNG"));
        File.Copy(file, Path.Combine(run.DataFolder, "CusPNG", "one.png"));
        var sprite = LoadUtility.ReadSprite(file)!;

        // The sprite covers the full 6 by 4 picture and has its pivot at the centre.
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal((6, 4), (sprite.Rect.Width, sprite.Rect.Height));
    }

    [Fact]
    public void On_a_portrait_phone_screen_the_device_is_a_phone()
    {
        using var run = new ServiceRun();

        Assert.Equal(IPhoneDeviceType.IPhone, UFLumenTools.GetDeviceType());
        Assert.Equal(0.64f, UFLumenTools.GetScreenCorrectValue(0, 1), 2);
        // Only the width changes and the height stays, so it is the shape of the screen that moves
        // the answer from phone to IPad at 1440 and to IPhoneX at 880.
        run.Runtime.Input.ScreenWidth = 1440;
        Assert.Equal(IPhoneDeviceType.IPad, UFLumenTools.GetDeviceType());
        run.Runtime.Input.ScreenWidth = 880;
        Assert.Equal(IPhoneDeviceType.IPhoneX, UFLumenTools.GetDeviceType());
    }

    /// <summary>
    /// A fresh run has its clock set to noon on the given day. The Sunday gives false, and the
    /// Monday and Saturday after it give true.
    /// </summary>
    [Theory]
    [InlineData(2025, 3, 2, false)] // a Sunday
    [InlineData(2025, 3, 3, true)]
    [InlineData(2025, 3, 8, true)]
    public void The_week_turns_on_Sunday(int y, int m, int d, bool sameWeek)
    {
        using var run = new ServiceRun(now: new DateTime(y, m, d, 12, 0, 0));
        Assert.Equal(sameWeek, UFLumenTools.IsNextWeek());
    }

    [Fact]
    public void Hidden_children_are_found_below_an_active_object()
    {
        using var run = new ServiceRun();
        var root = run.Runtime.CreateObject("Canvas");
        var panel = run.Runtime.CreateObject("Panel", root.Node);
        var button = run.Runtime.CreateObject("Button", panel.Node);
        // Switching the panel off hides the button below it too. The lookup still works because it
        // starts at the active Canvas and follows the path down by name.
        panel.SetActive(false);

        Assert.Same(button, UFLumenTools.FindHiddenSceneObject("Canvas", "Panel/Button"));
        Assert.Null(UFLumenTools.FindHiddenNode("Nope", "Panel"));
        UFLumenTools.SetChildObjectState(root.Node, true);
        Assert.True(button.ActiveInHierarchy);
        // A null parent is logged and does not throw.
        UFLumenTools.DestroyAllChildObject(null);
        Assert.True(run.Log.Contains("节点不存在"));
    }

    [Fact]
    public void The_axis_angle_rotation_uses_the_axis_as_given()
    {
        var q = UFLumenTools.GetQuaternionByAxisAndAngle(new Vector3(0, 0, 2), 90);
        // The axis has length 2 and is not normalised, so for 90 degrees Z is 2 × sin 45° ≈ 1.414
        // and W is cos 45° ≈ 0.707. The result is a unit quaternion only if the caller passes a
        // unit axis.
        Assert.Equal(2 * MathF.Sin(MathF.PI / 4), q.Z, 5);
        Assert.Equal(MathF.Cos(MathF.PI / 4), q.W, 5);
    }
}
