/*
 * Builds the decoration as a root object with one child, Basin, that carries the picture. The root
 * holds the two behaviours: SceneDemo, which switches the whole object on and off with
 * StartUI.OnStartUI, and a looping Animation that gently scales it. ScreensInstaller.BuildScreens
 * calls Build for each game scene, while the SVG drawing is made at most once per process and
 * shared by them all.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The start screen's room decoration: a wooden foot basin with warm water, petals and a rolled towel.</summary>
public static class SceneDemoTemplate
{
    /// <summary>
    /// The key handed to UiArt.Icon; the drawing made in code goes by "start_basin", without the
    /// "ui/" prefix.
    /// </summary>
    public const string ArtName = "ui/start_basin";

    public static SceneObject Build(Runtime runtime)
    {
        var root = runtime.CreateObject("SceneDemo");
        root.Node.Position = new Vector3(0, -3f, 0);
        var basin = runtime.CreateObject("Basin", root.Node);
        // The size sits on the child because the animation writes the root's scale; the two
        // multiply, so at the peak of the breath the basin stands at 1.6 × 1.015 = 1.624.
        // Animating this node instead would overwrite the 1.6.
        basin.Node.LocalScale = new Vector3(1.6f, 1.6f, 1);
        // Passed as a function, so the SVG is rasterised when UiArt.Icon calls it and not before.
        var sprite = UiArt.Icon(runtime, ArtName, () => DrawnBasin.Value);
        // The negative order puts the basin behind sprites of the same layer that keep order 0.
        basin.AddBehaviour<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = -10; });
        // Must sit on the root: SceneDemo switches its own object, and the basin follows as its
        // child.
        root.AddBehaviour<SceneDemo>();
        // A slow breath, so the room is not a still picture.
        root.AddBehaviour<Animation>(a =>
        {
            // Scale goes from 1 to 1.015 at 2 s and back to 1 at 4 s. The last key equals the
            // first and falls on the clip's length, so the loop repeats without a jump.
            a.AddClip(new AnimationClipBuilder("Idle").Length(4f).Loop()
                .Scale("", (0, Vector3.One), (2f, new Vector3(1.015f, 1.015f, 1)), (4f, Vector3.One)).Build());
            // Has to match the name given to the clip builder above.
            a.DefaultClip = "Idle";
            a.PlayAutomatically = true;
        });
        return root;
    }

    // Every start screen shows the same basin: one picture for the process, not one per level.
    private static readonly Lazy<Sprite> DrawnBasin = new(Basin);

    /// <summary>
    /// Reached through DrawnBasin, whose Lazy runs it once even when threads race and also keeps an
    /// exception, so a failed drawing would fail again on each later use. The resulting sprite is
    /// shared between scenes, so a change to it shows in all of them.
    /// </summary>
    private static Sprite Basin()
    {
        // SVG paints in document order, so later shapes cover earlier ones: shadow, tub, rim,
        // water, petals, towel, leaves, then the small box over the leaves' lower ends. The rim's
        // radius of 330 around x 450 meets the tub's top corners at 120 and 780. The water is
        // smaller and 6 units lower, leaving 20 units of rim at the back and 8 at the front, which
        // gives the tub its depth. Move these shapes together.
        const string svg = """
            <svg xmlns="http://www.w3.org/2000/svg" width="900" height="720" viewBox="0 0 900 720">
              <defs>
                <linearGradient id="wood" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#d8ae80"/><stop offset="1" stop-color="#b9895b"/></linearGradient>
                <linearGradient id="water" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#bfe8dc"/><stop offset="1" stop-color="#8fd0bd"/></linearGradient>
                <linearGradient id="towel" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#fffaf2"/><stop offset="1" stop-color="#eadfcd"/></linearGradient>
              </defs>
              <ellipse cx="450" cy="650" rx="400" ry="52" fill="#23423c" fill-opacity="0.12"/>
              <path d="M120 300 L780 300 L720 600 Q450 660 180 600 Z" fill="url(#wood)" stroke="#9c7148" stroke-width="8" stroke-linejoin="round"/>
              <path d="M150 420 Q450 450 750 420" fill="none" stroke="#9c7148" stroke-width="7" stroke-opacity="0.7"/>
              <path d="M170 520 Q450 555 730 520" fill="none" stroke="#9c7148" stroke-width="7" stroke-opacity="0.7"/>
              <ellipse cx="450" cy="300" rx="330" ry="72" fill="#9c7148"/>
              <ellipse cx="450" cy="306" rx="306" ry="58" fill="url(#water)"/>
              <ellipse cx="380" cy="296" rx="120" ry="16" fill="#ffffff" fill-opacity="0.45"/>
              <g fill="#f28b82" stroke="#d9665d" stroke-width="3">
                <ellipse cx="560" cy="300" rx="26" ry="14" transform="rotate(-20 560 300)"/>
                <ellipse cx="600" cy="318" rx="22" ry="12" transform="rotate(25 600 318)"/>
                <ellipse cx="330" cy="322" rx="22" ry="12" transform="rotate(10 330 322)"/>
              </g>
              <circle cx="578" cy="309" r="7" fill="#f5c04a"/>
              <g stroke="#d8cbb5" stroke-width="5">
                <rect x="620" y="470" width="230" height="130" rx="65" fill="url(#towel)"/>
                <circle cx="785" cy="535" r="52" fill="#f8f1e7"/>
                <circle cx="785" cy="535" r="28" fill="none"/>
              </g>
              <path d="M80 470 C40 380 70 300 130 270 C140 340 130 410 80 470 Z" fill="#7fcbb0" stroke="#5aa98e" stroke-width="5"/>
              <path d="M95 480 C120 390 180 350 230 350 C210 420 160 470 95 480 Z" fill="#7fcbb0" stroke="#5aa98e" stroke-width="5"/>
              <rect x="50" y="470" width="110" height="130" rx="20" fill="#f8f1e7" stroke="#c89b6d" stroke-width="6"/>
            </svg>
            """;
        var texture = SvgRaster.RasterizeKept(svg, null, "start_basin");
        return new Sprite(texture, name: "start_basin");
    }
}
