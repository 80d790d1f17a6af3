using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The room around the foot as a store: each section shows its current decoration level, and coins
/// (or now and then a video) buy the next one. The levels live in the stored settings only, so every
/// scene load starts from them.
/// </summary>
public sealed class StoreFront : Behaviour
{
    public List<Section> sections = new();
    /// <summary>Played at a section when it is upgraded, by section id.</summary>
    public List<SceneObject?> upgradeEffect = new();
    public SceneObject? BuyEffect;

    protected override void Start()
    {
        foreach (var section in sections)
        {
            int stored = Runtime.Settings.GetInt(Section.LevelKey(section.id), 0);
            section.level = Math.Clamp(stored, 0, Math.Max(0, section.SectionObj.Count - 1));
            if (section.level != stored)
                Log.Warning($"Stored \"{Section.LevelKey(section.id)}\" = {stored} is outside the section's levels 0..{section.SectionObj.Count - 1}; showing level {section.level}.");
        }
        SetStore(true);
    }

    private static StoreUI? Screen => UIManager.instance?.storeUI as StoreUI;

    /// <summary>Shows each section's current level and builds (<paramref name="isInit"/>) or refreshes the cards.</summary>
    public void SetStore(bool isInit)
    {
        foreach (var section in sections)
            for (int j = 0; j < section.SectionObj.Count; j++)
            {
                var info = section.SectionObj[j];
                if (j == section.level)
                {
                    if (!info.isShow)
                    {
                        foreach (var template in info.Obj)
                            if (Runtime.Resources.Instantiate(template, Node) is { } made)
                            {
                                made.SetActive(true);
                                info.gameObj.Add(made);
                            }
                            else Log.Error($"Store section {section.id} level {j}: no decoration template \"{template}\".");
                        info.isShow = true;
                    }
                    else foreach (var obj in info.gameObj) obj.SetActive(true);
                }
                else foreach (var obj in info.gameObj) obj.SetActive(false);
            }
        if (isInit) Screen?.InitDressUp(sections);
        else Screen?.UpdateStore(sections);
        JudgUnclockCoin();
    }

    /// <summary>Marks the store entry when an upgrade is affordable, and from level 6 on opens the store.</summary>
    public void JudgUnclockCoin()
    {
        var start = UIManager.instance?.startUI as StartUI;
        bool affordable = sections.Any(s => s.NextPrice is float price && price < GameData.CoinFloat);
        start?.InitStoreUI(affordable);
        // A restarted level goes straight into play (it is still Ready while it is built); the store
        // waits for the start screen then.
        if (affordable && GameData.LevelNum > 5 && GameManager.instance?.GameState != GameState.Playing && !GameData.IsReload)
            UIManager.instance?.ShowStoreUI(true);
    }

    /// <summary>One upgrade of a section: free after a video, else paid; nothing when it cannot be paid
    /// or the section is at its last level.</summary>
    public void ClickUpgradeStore(int id, bool isVideo)
    {
        var section = sections.FirstOrDefault(s => s.id == id && !s.IsLastLevel);
        if (section is null) return;
        if (!isVideo && !GameData.UpdateCoin(-section.NextPrice!.Value)) return;
        section.level++;
        Runtime.Settings.SetInt(Section.LevelKey(id), section.level);
        if (id >= 0 && id < upgradeEffect.Count && upgradeEffect[id] is { } effect) Replay(effect);
        SetStore(false);
        if (BuyEffect is not null) Replay(BuyEffect);
        PropFeedback.PlaySound(Runtime, GameSounds.Unlock, 0.1f);
        VibrationController.instance?.MediumImpact();
    }

    // An effect plays when it is switched on; one still playing starts again.
    private static void Replay(SceneObject effect)
    {
        effect.SetActive(false);
        effect.SetActive(true);
    }
}
