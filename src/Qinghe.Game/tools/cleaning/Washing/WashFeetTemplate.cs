using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Builds the washing overlay: the spa room, the basin with its water and the leg above it, the
/// tray with the bath ball, the drain control and the hint hand. The water's centre is the middle
/// of the screen, where the overlay's own node is, so the ball's drop test measures from there.
/// Positions are canvas pixels from the screen's centre, y up.
/// </summary>
public static class WashFeetTemplate
{
    public const int SortingOrder = 50;

    /// <summary>The water's centre in the basin's own space (the basin picture's rim is above its middle).</summary>
    public const float WaterInBasin = 122f;
    public static readonly Vector2 BasinAt = new(0, -WaterInBasin);
    /// <summary>Where the tray and the drain control rest, and where they wait off to the right.</summary>
    public static readonly Vector2 RestAt = new(0, -660);
    public const float SlideDistance = 1400f;
    /// <summary>The ball's place on the tray.</summary>
    public static readonly Vector2 BallOnTray = new(0, -32);

    // The leg's centre in the basin: raised, the foot hovers over the water; lowered, it is in to the
    // ankle and the cuff at the top of the shin is still off the top of the screen.
    private static readonly Vector2 LegSize = new(483, 1265);
    private static readonly Vector3 LegRaised = new(0, 740 + WaterInBasin, 0);
    private static readonly Vector3 LegLowered = new(0, 520 + WaterInBasin, 0);

    /// <summary>The bath balls and the colour each gives the water.</summary>
    public static readonly (string Ball, string Water)[] Looks =
    [
        ("wash/ball_pink", "#f6b8c6"),
        ("wash/ball_mint", "#a6e0c9"),
        ("wash/ball_lilac", "#c9b8ec"),
        ("wash/ball_honey", "#f6d58a"),
    ];

    public static WashFeet Build(Runtime runtime)
    {
        Sprite Art(string name) => runtime.Resources.Load<Sprite>(name)!;

        var canvas = UIObjects.CreateCanvas(runtime, "WashFeet", SortingOrder);
        var root = canvas.Node;

        var room = UIObjects.CreateImage(root, "Room", Art("ui/room_background"));
        room.Rect.SetStretch();

        var basin = UIObjects.CreateRect(root, "Basin").At(new Vector2(900, 560), BasinAt);
        UIObjects.CreateImage(basin.Node, "Back", Art("wash/basin_back")).Rect.SetStretch();
        var waterBack = Water(basin.Node, "WaterBack", Art, front: false, out var tintBack);
        var leg = UIObjects.CreateImage(basin.Node, "Leg", Art("wash/leg")).At(LegSize, new Vector2(LegRaised.X, LegRaised.Y));
        leg.raycastTarget = false;
        var waterFront = Water(basin.Node, "WaterFront", Art, front: true, out var tintFront);
        var ripple = UIObjects.CreateImage(basin.Node, "Ripple", Art("wash/water_white")).At(new Vector2(720, 110), new Vector2(0, WaterInBasin));
        ripple.raycastTarget = false;
        UIObjects.CreateImage(basin.Node, "Front", Art("wash/basin_front")).Rect.SetStretch();
        var waterchange = basin.SceneObject.AddBehaviour<Animator>(a => a.Controller = WashFeetClips.WaterChange());
        var legAnimator = leg.SceneObject.AddBehaviour<Animator>(a => a.Controller = WashFeetClips.Leg(LegRaised, LegLowered));

        var tray = UIObjects.CreateRect(root, "Tray").At(new Vector2(560, 220), RestAt + new Vector2(SlideDistance, 0));
        var trayImage = UIObjects.CreateImage(tray.Node, "Board", Art("wash/tray"));
        trayImage.Rect.SetStretch();
        // The ball's home is its slot: after each drop it goes back to the slot's origin.
        var slot = UIObjects.CreateRect(tray.Node, "Slot").At(Vector2.One, BallOnTray);
        var ballRect = UIObjects.CreateRect(slot.Node, "Ball").At(new Vector2(WashFeetClips.BallSize, WashFeetClips.BallSize));
        var splash = UIObjects.CreateImage(ballRect.Node, "Splash", Art("wash/water_white")).At(new Vector2(300, 60), new Vector2(0, WashFeetClips.BallFloat.Y - WashFeetClips.BallSize / 2 + 10));
        splash.raycastTarget = false;
        var skin = UIObjects.CreateImage(ballRect.Node, "Skin", Art(Looks[0].Ball)).At(new Vector2(WashFeetClips.BallSize, WashFeetClips.BallSize), new Vector2(WashFeetClips.BallFloat.X, WashFeetClips.BallFloat.Y));
        skin.Type = ImageType.Filled;
        skin.FillMethod = FillMethod.Vertical;
        skin.FillOrigin = (int)OriginVertical.Top;
        var ball = ballRect.SceneObject.AddBehaviour<ImageDrap>(d => d.rect = ballRect);
        var balldown = ballRect.SceneObject.AddBehaviour<Animator>(a => a.Controller = WashFeetClips.BallDown());

        var drain = UIObjects.CreateRect(root, "Drain").At(new Vector2(240, 240), RestAt + new Vector2(SlideDistance, 0));
        var plate = UIObjects.CreateImage(drain.Node, "Plate", Art("wash/drain"));
        plate.Rect.SetStretch();
        var click = plate.SceneObject.AddBehaviour<Button>();
        var open = drain.SceneObject.AddBehaviour<Animator>(a => a.Controller = WashFeetClips.Drain());

        var startPos = UIObjects.CreateRect(root, "startPos").At(Vector2.One, RestAt + new Vector2(SlideDistance, 0));
        var endPos = UIObjects.CreateRect(root, "endPos").At(Vector2.One, RestAt);

        var hand = Hand(root, Art);
        var ballOnScreen = new Vector3(RestAt + BallOnTray + new Vector2(0, WashFeetClips.BallFloat.Y), 0);
        var legOnScreen = new Vector3(40, LegRaised.Y - WaterInBasin - 360, 0);
        hand.Controller = WashFeetClips.Hand(ballOnScreen, new Vector3(0, 20, 0), legOnScreen, new Vector3(RestAt, 0));

        var tips = canvas.SceneObject.AddBehaviour<Animator>(a => a.Controller = WashFeetClips.Tips());
        canvas.SceneObject.AddBehaviour<AudioSource>();
        return canvas.SceneObject.AddBehaviour<WashFeet>(w =>
        {
            w._animator = tips;
            w.hand = hand;
            w.ball = ball;
            w._ball = skin;
            foreach (var (ballArt, water) in Looks)
            {
                w.ball_skin.Add(Art(ballArt));
                w.colors.Add(Color.FromHex(water));
            }
            w.water.Add(tintBack);
            w.water.Add(tintFront);
            w._tray = tray.SceneObject;
            w._open = open;
            w.startPos = startPos.Node;
            w.endPos = endPos.Node;
            w.balldown = balldown;
            w.waterchange = waterchange;
            w._leg = legAnimator;
            w.click = click;
        });
    }

    /// <summary>A water surface: clear water with a tinted layer over it. The front surface shows only
    /// its near half, drawn over the leg, so the foot reads as under water.</summary>
    private static UIRect Water(Node basin, string name, Func<string, Sprite> art, bool front, out Image tint)
    {
        var group = UIObjects.CreateRect(basin, name).At(new Vector2(720, 110), new Vector2(0, WaterInBasin));
        var clear = UIObjects.CreateImage(group.Node, "Clear", art("wash/water_clear"));
        tint = UIObjects.CreateImage(group.Node, "Tint", art("wash/water_white"));
        foreach (var image in new[] { clear, tint })
        {
            image.Rect.SetStretch();
            image.raycastTarget = false;
            if (!front) continue;
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Vertical;
            image.FillOrigin = (int)OriginVertical.Bottom;
            image.FillAmount = 0.5f;
        }
        return group;
    }

    private static Animator Hand(Node root, Func<string, Sprite> art)
    {
        var hand = UIObjects.CreateRect(root, "Hand").At(new Vector2(10, 10));
        // The picture is placed so the index fingertip sits on the hand's own point.
        var image = UIObjects.CreateImage(hand.Node, "Image", art("ui/hint_hand")).At(new Vector2(256, 256), new Vector2(74, -112));
        image.raycastTarget = false;
        hand.SceneObject.SetActive(false);
        return hand.SceneObject.AddBehaviour<Animator>();
    }
}
