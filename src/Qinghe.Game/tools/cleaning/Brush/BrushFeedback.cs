using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Sounds of the brush, machine and compress tools: through the run's sound player (its
/// cool-down rules), or the props' stand-in in a scene built without one.</summary>
internal static class BrushFeedback
{
    public static void PlaySound(Runtime runtime, string clip, float coolTime)
    {
        if (SourceBase.instance is { IsDestroyed: false } player && player.Runtime == runtime) player.PlaySound(GameSounds.Shared.Get(clip), coolTime);
        else PropFeedback.PlaySound(runtime, clip, coolTime);
    }

    /// <summary>The tool's work sounds of that kind, from its definition.</summary>
    public static void PlayWorkSounds(ToolManager tool, WorkSoundWhen when)
    {
        if (tool.Definition is not { } definition) return;
        // by index: the list is an interface, and foreach over it would box an enumerator each frame
        for (int i = 0; i < definition.WorkSounds.Count; i++)
        {
            var sound = definition.WorkSounds[i];
            if (sound.When == when) PlaySound(tool.Runtime, sound.Clip, sound.CoolTime);
        }
    }

    /// <summary>The camera eases in while the finger is down on the foot, back out when it is lifted.</summary>
    public static void ZoomWhileTouching(ToolManager tool)
    {
        bool touching = InputUnified.IsTouching && !InputUnified.IsOverUI && !InputUnified.UIPressed;
        float size = touching ? tool.orthographicSize * CameraSize._zoomSize : tool.orthographicSize;
        CameraSize.OnChangeFocusing?.Invoke(size, CameraSize._zoomSpeed, null);
    }

    /// <summary>Asks the camera to go to an area until it is there: a request made while the camera is
    /// still busy with another move is dropped, so the wish is sent again each frame.</summary>
    public static System.Collections.IEnumerator CameraTo(Node target, Action? arrived = null)
    {
        bool there = false;
        Action arrive = () => there = true; // one for the whole wait, not one a frame
        while (!there && !target.SceneObject.IsDestroyed)
        {
            CameraSize.OnChangePosition?.Invoke(target, 0, arrive);
            if (CameraSize.OnChangePosition is null) yield break;
            yield return null;
        }
        arrived?.Invoke();
    }

    /// <summary>A machine tool's way out: the camera back to the whole foot, the tool slid away to the
    /// left, then the level's next tool.</summary>
    public static System.Collections.IEnumerator LeaveAndHandOver(MoveTool? move, LevelItem? level)
    {
        CameraSize.OnReset?.Invoke(true, null);
        yield return Wait.Seconds(0.5f);
        if (move is not null) yield return move.StartRoutine(move.DoMove(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(-20, 0, 0), true, false));
        yield return Wait.Seconds(0.5f);
        level?.NextTool();
    }

    public static bool Touching => InputUnified.IsTouching && !InputUnified.IsOverUI && !InputUnified.UIPressed;

    /// <summary>The texel of the area's picture under the tool's working point, mapped through the screen.</summary>
    public static System.Numerics.Vector2 TexelUnderTool(ToolManager tool, PolishPoint area)
    {
        var texture = area.m_SR?.Sprite?.Texture;
        if (texture is null) return System.Numerics.Vector2.Zero;
        var picture = ToolCameras.WorldToScreen(area.Node.Position);
        var size = tool.GetWorldToScreenSize(area.SceneObject);
        var tip = ToolCameras.WorldToScreen((tool.ToolTrans ?? tool.Node).Position);
        return tool.ReadScreenPositionTextureColor(new System.Numerics.Vector2(tip.X, tip.Y), new System.Numerics.Vector2(picture.X, picture.Y), size, texture);
    }
}
