/*
 * Runs the game's validation on a host seeded with two deliberate faults, one in the reserve level
 * list and one in a template, and checks that each comes back as a message without line breaks.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

public class ValidationTests
{
    [Fact]
    public void Validation_reports_each_configuration_and_template_fault_on_its_own_line()
    {
        using var host = GameFixture.NewHost();
        QingheGame.Install(host.Runtime);
        // Tool ids 0 and 2 leave a gap at 1, the fault expected below.
        GameFixture.UseLevels(host.Runtime, reserve: """
            { "_levelDatas": [ { "levelId": 1, "footType": "sole", "footName": "Caucasian", "toolInfos": [ { "toolId": 0, "toolMode": "Scraper" }, { "toolId": 2, "toolMode": "Scraper" } ] } ] }
            """);
        // This builder always throws, so the reported fault has to carry the exception's type and
        // message.
        host.Runtime.Resources.RegisterTemplate("Prefab/Tool/Broken", _ => throw new InvalidOperationException("a builder that fails"));

        var faults = GameValidation.Run(host.Runtime);

        Assert.Contains(faults, f => f.StartsWith("LevelConfigurationFileReserve: level 0 (levelId 1): no entry has toolId 1", StringComparison.Ordinal));
        Assert.Contains(faults, f => f == "template \"Prefab/Tool/Broken\": Template \"Prefab/Tool/Broken\" could not be built: InvalidOperationException: a builder that fails");
        Assert.All(faults, f => Assert.DoesNotContain('\n', f));
    }
}
