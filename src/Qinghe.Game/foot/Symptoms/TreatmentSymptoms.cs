using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>The symptoms the trimming, straightening and blade tools work on, put on a built foot.</summary>
public static class TreatmentSymptoms
{
    public static void Attach(SceneObject root, string look, FootOrientation face)
    {
        TrimmingSymptoms.Attach(root, look, face);
        StraighteningSymptoms.Attach(root, look, face);
        BladeSymptoms.Attach(root, look, face);
    }
}
