/*
 * Checks that LevelLookupValidation names a tool placed on a face of the foot that lacks what the
 * tool looks for. One host serves both halves: the shipped lists must give no faults, then a short
 * reserve list with two misplaced tools replaces them.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

public class LookupValidationTests
{
    [Fact]
    public void A_tool_on_the_face_that_lacks_its_symptoms_is_named_and_the_shipped_levels_are_clean()
    {
        using var host = GameFixture.NewHost();
        QingheGame.Install(host.Runtime);
        var shipped = LevelLookupValidation.Check(host.Runtime, GameConfiguration.Load(host.Runtime.Resources)).ToList();
        Assert.True(shipped.Count == 0, string.Join("\n", shipped));

        // This overwrites the level lists in the same runtime, so the shipped ones have to be
        // checked first. Each level pairs a fitting tool with a misplaced one, Needle on the sole
        // and Corns on the surface.
        GameFixture.UseLevels(host.Runtime, reserve: """
            { "_levelDatas": [
              { "levelId": 1, "footType": "sole", "footName": "Caucasian", "toolInfos": [ { "toolId": 0, "toolMode": "Scraper" }, { "toolId": 1, "toolMode": "Needle" } ] },
              { "levelId": 2, "footType": "surface", "footName": "Mongoloid", "toolInfos": [ { "toolId": 0, "toolMode": "Corns" }, { "toolId": 1, "toolMode": "CottonSwab" } ] }
            ] }
            """);
        var faults = LevelLookupValidation.Check(host.Runtime, GameConfiguration.Load(host.Runtime.Resources)).ToList();

        Assert.Contains("LevelConfigurationFileReserve: level 0 (sole): Needle looks for _acne, which this face of the foot does not have", faults);
        Assert.Contains("LevelConfigurationFileReserve: level 1 (surface): Corns looks for the objects of Corns, which this face of the foot does not have", faults);
        Assert.DoesNotContain(faults, f => f.Contains("Scraper") || f.Contains("CottonSwab"));
    }
}
