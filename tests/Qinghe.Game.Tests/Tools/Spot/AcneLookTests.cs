/*
 * Checks which of a spot's five parts are active after a state change, both at once and after its
 * fades have run. Every row gives the expected picture as a five-letter string, and Shown builds
 * the same kind of string from the live objects, so a failure reads directly as, say, "BWSer"
 * against "BwSer".
 */
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

public class AcneLookTests
{
    /// <summary>A state, whether it is shown with its effect or fade, and what is on screen right after and two seconds later.</summary>
    public sealed record Look(Acne.State State, bool Show, string Now, string Later)
    {
        public override string ToString() => $"{State} show={Show}";
    }

    // b base, w white head, s squeeze-out, e burst, r puncture mark; upper case shown.
    public static TheoryData<Look> Looks() => new()
    {
        new(Acne.State.idle, false, "BWser", "BWser"),
        new(Acne.State.pierce, true, "BWsER", "BWsER"),
        new(Acne.State.pierce, false, "BWseR", "BWseR"),
        new(Acne.State.extrusion, true, "BWSer", "BwSer"),
        new(Acne.State.extrusion, false, "BwSer", "BwSer"),
        new(Acne.State.repair, true, "Bwser", "bwser"),
        new(Acne.State.repair, false, "bwser", "bwser"),
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_state_shows_its_parts_and_fades_what_it_fades(Look look)
    {
        using var scene = new PropScene();
        var foot = scene.Foot("Caucasian", FootOrientation.surface);
        foot.Node.Find($"{SpotSymptoms.InstepRoot}/{InstepSymptom._acne}")!.SceneObject.SetActive(true);
        var acne = foot.GetBehavioursInChildren<Acne>()[0];
        // Starting from the pierced look, BWsER, means the idle row has to switch the burst and
        // the puncture mark off again rather than pass on an untouched spot.
        acne.ChangState(Acne.State.pierce, true);
        scene.Host.Step();

        acne.ChangState(look.State, look.Show);
        scene.Host.Step();
        Assert.Equal(look.Now, Shown(acne));
        // Long enough for the fades to finish: a shown repair goes from "Bwser" to "bwser" as the
        // base disappears.
        scene.Host.StepSeconds(2.2f);
        Assert.Equal(look.Later, Shown(acne));
        Assert.Equal(look.State, acne.state);
    }

    private static string Shown(Acne a)
    {
        // A missing part counts as hidden. ActiveSelf looks at the part's own switch only, so an
        // inactive parent would not turn its letter to lower case.
        static char C(char c, SceneObject? o) => o is { ActiveSelf: true } ? char.ToUpperInvariant(c) : c;
        return new string([C('b', a.bgcolor?.SceneObject), C('w', a.whiteskin?.SceneObject), C('s', a.animator?.SceneObject), C('e', a.effect?.SceneObject), C('r', a.reddot?.SceneObject)]);
    }
}
