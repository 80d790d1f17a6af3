using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>Authoring records of foot skeletons; the game keeps them but plays without reading them.</summary>
public sealed class Feet
{
    public List<FootStruct> footStusts = new();
}

public sealed class FootStruct
{
    public string id = "";
    public List<FootBoneInfo> info = new();

    /// <summary>Names every entry after its bone and symptom ("BigToe__Trim").</summary>
    public void SetFootBoneInfoID()
    {
        foreach (var entry in info) entry.id = string.Format("{0}_{1}", entry.boneName, entry.symptom);
    }
}

public class BoneBase
{
    public string id = "";
    public FootBoneName boneName;
    public Vector3 position;
    public Sprite? defaultSprite;
    public int layout;
}

public sealed class FootBoneInfo : BoneBase
{
    public ToesSymptom symptom;
    public List<Sprite> symptomSprite = new();
}

/// <summary>Marks a foot template's root with its look and face.</summary>
public sealed class FootBase : Behaviour
{
    public FootName _name;
    public FootOrientation _orientation;

    public string prefabs_path => string.Format("Prefabs/FootBase_{0}_{1}", _name, _orientation);

    public FootBase? LoadFootBase() => Runtime.Resources.Instantiate(prefabs_path)?.GetBehaviour<FootBase>();
}

/// <summary>One toe bone of a foot.</summary>
public sealed class FootBoneBase : Behaviour
{
    public FootBoneName _boneName;
    public Vector3 _defaultPos;
    public int _layout;
    public SpriteRenderer? _default_sprite;
    public SpriteRenderer? _symptom_sprite;

    protected override void Awake()
    {
        _symptom_sprite = GetBehaviour<SpriteRenderer>();
        _default_sprite = GetBehaviourInChildren<SpriteRenderer>(includeInactive: true);
    }
}

/// <summary>Collects the toe bones of a foot.</summary>
public sealed class FootMananger : Behaviour
{
    public List<FootBoneBase> footBones = new();

    protected override void Awake() => footBones.AddRange(GetBehavioursInChildren<FootBoneBase>(includeInactive: true));
}
