/*
 * Builds the particle effect that a painting tool shows at its working point, one look per
 * WorkEffect value. ToolTemplates.Build calls Build with the tool's root node and hands the result
 * to SmearPixels as its ClickEffect. Build sets what the effects share, then Configure fills in
 * the sprite, rate, speed and shape for the chosen kind. The object is returned inactive, so
 * nothing shows until it is activated.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The press effects of the painting tools: what flies off the tip while the tool works.</summary>
public static class WorkEffects
{
    /// <summary>A hidden "ClickEffect" on the tip, or null for a tool without one.</summary>
    public static SceneObject? Build(Runtime runtime, Node parent, WorkEffect kind)
    {
        // The null goes straight into SmearPixels.ClickEffect, so code that uses that field has to
        // allow for a tool without an effect.
        if (kind == WorkEffect.None) return null;
        var obj = ToolTemplates.Child(parent, "ClickEffect");
        obj.AddBehaviour<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Loop = true;
            // Particles are simulated in world space, so those already emitted stay behind on
            // their own paths while the tool moves on.
            p.SimulationSpace = ParticleSpace.World;
            p.SortingLayerName = "Tool";
            // EffectOrder is 4, which draws over the lifted cover's flap (2) and under the tool's
            // picture (10).
            p.SortingOrder = ToolTemplates.EffectOrder;
            p.FadeOut = true;
            // Runs after the shared settings, so a case may override any of them.
            Configure(runtime, p, kind);
        });
        obj.AddBehaviour<ClickEffectLife>();
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// A kind without a case here keeps only the shared settings and gets no sprite, so a new
    /// WorkEffect value needs its own case.
    /// </summary>
    private static void Configure(Runtime runtime, ParticleSystem p, WorkEffect kind)
    {
        Sprite? Art(string name) => runtime.Resources.Load<Sprite>("tool/fx/" + name);
        switch (kind)
        {
            case WorkEffect.Crumbs: // curls of callus dropping off the blade
                p.Sprite = Art("crumb");
                p.RateOverTime = 22;
                p.StartLifetime = new MinMax(0.5f, 0.8f);
                p.StartSpeed = new MinMax(1f, 2.4f);
                p.StartSize = new MinMax(0.14f, 0.26f);
                p.StartRotation = new MinMax(0, 360);
                p.AngularVelocity = new MinMax(-240, 240);
                p.Direction = 250;
                p.Spread = 70;
                // Over the longest life of 0.8 s this pull adds 7 × 0.8 = 5.6 to the downward
                // speed, more than the top start speed of 2.4, so the curls end up falling.
                p.Gravity = new Vector2(0, -7);
                p.ShapeRadius = 0.15f;
                break;
            case WorkEffect.Spray: // a fine mist from the nozzle, settling on the skin
                p.Sprite = Art("droplet");
                // With lives of up to 0.5 s, at most about 70 × 0.5 = 35 droplets are alive at
                // once.
                p.RateOverTime = 70;
                p.StartLifetime = new MinMax(0.25f, 0.5f);
                p.StartSpeed = new MinMax(1.5f, 3.5f);
                p.StartSize = new MinMax(0.1f, 0.24f);
                p.Direction = 200;
                p.Spread = 60;
                p.Gravity = new Vector2(0, -2);
                p.EndSizeFactor = 0.6f;
                break;
            case WorkEffect.Dust: // filed skin puffing out of the pad
                p.Sprite = Art("dust");
                p.RateOverTime = 30;
                p.StartLifetime = new MinMax(0.4f, 0.75f);
                p.StartSpeed = new MinMax(0.4f, 1.4f);
                p.StartSize = new MinMax(0.25f, 0.5f);
                p.Direction = 90;
                p.Spread = 360;
                // Puffs grow as they fade: one that starts at 0.5 ends at 0.5 × 1.8 = 0.9.
                p.EndSizeFactor = 1.8f;
                p.ShapeRadius = 0.4f;
                break;
            case WorkEffect.Bubbles: // a few suds squeezed from the sponge
                p.Sprite = Art("bubble");
                p.RateOverTime = 16;
                p.StartLifetime = new MinMax(0.5f, 0.9f);
                p.StartSpeed = new MinMax(0.2f, 0.8f);
                p.StartSize = new MinMax(0.15f, 0.35f);
                p.Direction = 90;
                p.Spread = 360;
                p.ShapeRadius = 0.7f;
                p.EndSizeFactor = 1.25f;
                break;
            case WorkEffect.Foam: // foam bubbles puffing from the pump
                p.Sprite = Art("bubble");
                p.RateOverTime = 24;
                p.StartLifetime = new MinMax(0.6f, 1.1f);
                p.StartSpeed = new MinMax(0.3f, 1f);
                p.StartSize = new MinMax(0.22f, 0.5f);
                p.Direction = 200;
                p.Spread = 120;
                p.ShapeRadius = 0.3f;
                p.EndSizeFactor = 1.35f;
                break;
            case WorkEffect.Paste: // small glossy dabs left by the nozzle
                p.Sprite = Art("paste_dab");
                p.RateOverTime = 10;
                p.StartLifetime = new MinMax(0.3f, 0.5f);
                p.StartSpeed = new MinMax(0.1f, 0.4f);
                p.StartSize = new MinMax(0.08f, 0.16f);
                // The spread covers the full circle, so no Direction is set.
                p.Spread = 360;
                break;
            case WorkEffect.Grime: // dark grime scratched out from under the nail
                p.Sprite = Art("dust");
                // Tints the sprite shared with Dust, so a change to that picture alters both
                // effects.
                p.StartColor = Color.FromHex("#5a4636");
                p.RateOverTime = 14;
                p.StartLifetime = new MinMax(0.3f, 0.6f);
                p.StartSpeed = new MinMax(0.4f, 1.2f);
                p.StartSize = new MinMax(0.08f, 0.18f);
                p.Direction = 270;
                p.Spread = 90;
                p.Gravity = new Vector2(0, -5);
                break;
        }
    }
}
