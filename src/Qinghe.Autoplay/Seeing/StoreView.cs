using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>The decoration store as a player sees it: the start screen's entry and its marker, the
/// store screen's cards that can be pressed now, the way back. Read-only.</summary>
public sealed class StoreView(GameView view)
{
    /// <summary>The store screen while it is shown.</summary>
    public StoreUI? Screen => view.UI?.storeUI is StoreUI { IsDestroyed: false } s && s.SceneObject.ActiveInHierarchy ? s : null;

    /// <summary>The start screen's store entry while it is shown.</summary>
    public Button? Entry => Buttons.Named(view.UI?.startUI?.SceneObject, "storeObj");

    /// <summary>The entry's marker: an upgrade costs less than the balance.</summary>
    public bool Marked => view.UI?.startUI is StartUI { StoreUp: { } up } && up.ActiveInHierarchy;

    public Button? Back => Buttons.Named(Screen?.SceneObject, "BackBut");

    /// <summary>Cards that answer a press now (a price within the balance, or a free video).</summary>
    public IEnumerable<StoreItem> Pressable => Screen?.stores.Where(c => !c.IsDestroyed && c.isCanClcik) ?? [];

    /// <summary>The levels bought so far, over all sections (as stored: it is read between two scene loads too).</summary>
    public static int RoomLevels(Runtime runtime) =>
        Enumerable.Range(0, StoreFrontTemplate.Sections.Count).Sum(id => runtime.Settings.GetInt(Section.LevelKey(id), 0));
}
