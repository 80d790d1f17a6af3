using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The store screen: one card per room section and the coin balance, over the room.</summary>
public sealed class StoreUI : UIBase
{
    /// <summary>The card template (carries <see cref="StoreItem"/>).</summary>
    public string Prefab = StoreScreenTemplate.CardPath;
    public Node? parent;
    public List<StoreItem> stores = new();
    public Text? txt_Coin, txt_SCoin;
    /// <summary>Where the card of each place in the list goes (cards in rows of three).</summary>
    public Func<int, Vector2> CardPlace = StoreScreenTemplate.CardPlace;

    public void InitDressUp(List<Section>? sections)
    {
        ShowBalance();
        if (sections is null) return;
        foreach (var old in stores) if (!old.IsDestroyed) Runtime.Destroy(old.SceneObject);
        stores = new List<StoreItem>();
        foreach (var section in sections)
        {
            var card = Runtime.Resources.Instantiate(Prefab, parent ?? Node)?.GetBehaviour<StoreItem>();
            if (card is null)
            {
                Log.Error($"The store card template \"{Prefab}\" gives no card.");
                return;
            }
            card.GetBehaviour<UIRect>()?.SetAnchored(StoreScreenTemplate.CardSize, CardPlace(stores.Count));
            card.StoreId = section.id;
            card.Init(section);
            stores.Add(card);
        }
    }

    public void UpdateStore(List<Section> sections)
    {
        ShowBalance();
        foreach (var section in sections)
            foreach (var card in stores)
                if (card.StoreId == section.id) card.Init(section);
    }

    private void ShowBalance()
    {
        string coins = UiKit.CoinText(GameData.CoinFloat);
        if (txt_Coin is not null) txt_Coin.Content = coins;
        if (txt_SCoin is not null) txt_SCoin.Content = coins;
    }

    public override void ShowUIActive()
    {
        // The room's own decoration stays in sight behind the cards.
        StartUI.OnStartUI?.Invoke(true);
        base.ShowUIActive();
        ShowBalance();
        MusicBase.instance?.Celebrate();
    }

    public override void HideUIActive()
    {
        bool shown = SceneObject.ActiveSelf;
        base.HideUIActive();
        if (shown) MusicBase.instance?.Calm();
    }

    public override void ClickMainBtn() => UIManager.instance?.ShowStartUI();
}
