using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Builds the game screen: balance, level and settings at the top, the tool row under them.</summary>
public static class GameScreenTemplate
{
    public static GameUI Build(Runtime runtime, Canvas canvas)
    {
        var screen = UiKit.Screen<GameUI>(canvas, "GameUI");
        var node = screen.Node;
        var coins = UiKit.CoinPill(runtime, node, new Vector2(34, -48), UiKit.TopLeft);
        var levelPill = UiKit.Card(node, "LevelPill", new Vector2(300, 100), new Vector2(0, -50), UiKit.Top, skin: UiSkin.Secondary);
        var level = UiKit.Label(levelPill.Node, "level", "LEVEL 1", 50, new Vector2(280, 88), new Vector2(0, 4), color: "#ffffff");
        var row = UiKit.Card(node, "ToolImages", new Vector2(1040, 270), new Vector2(0, -180), UiKit.Top);
        row.Color = new Color(1, 1, 1, 0.92f);
        // Built after the row so the open panel lies over it.
        var setUI = SettingsPanelTemplate.Build(runtime, node);

        screen.coins = coins;
        screen.level = level;
        screen.setUI = setUI;
        screen.ToolImagesTran = row.Node;
        screen.rowBacking = row;
        return screen;
    }
}
