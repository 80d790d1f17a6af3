namespace Qinghe.Game;

/// <summary>The foot enumerations. Their names double as scene-node names, resource-path parts and
/// settings-key parts, so they are spelled exactly as the templates use them.</summary>
public static class FootEnum
{
    public enum FootOrientation { sole = 0, surface = 1 }

    public enum FootName { demo = 0, Mongoloid = 10, Caucasian = 11, Slender = 12, Pointed = 13, SlenderBrown = 14, SlenderDark = 15 }

    public enum FootBoneName { BigToe = 0, TwoToe = 1, ThreeToe = 2, MinorToe = 3, LittleToe = 4 }

    public enum Symptom { Toes = 1, Instep = 2 }

    public enum ToesSymptom { none = 0, _GM_polish = 3, _Rub_polish = 4, _Trim = 5, _Dirt = 7, _Paronychia = 8, _Orthotics = 9, _neat = 100 }

    public enum InstepSymptom
    {
        none = 0, _slovenly = 1, _hair = 2, _deadskin = 3, _calluses = 4, _acne = 5, _Pustule = 6,
        _Scar = 10, Bigtoe_base = 11, _Wound = 12, _Wrinkle = 13, _RedBg = 50,
    }
}
