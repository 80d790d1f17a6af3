using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// One toe's hair with its paste ("Glue"), its paper strip ("PageBook") and its guide box ("VirBox").
/// The toe-paste tool pastes the strips one after another, then the player peels each strip off.
/// </summary>
public sealed class FootToeHair : Behaviour
{
    public const float CloseUpSize = 15f;
    public const float CloseUpStep = 0.03f;

    public int Id;
    public bool isSuccess;
    /// <summary>The pixel-erasing tool that owns this hair; told "NextTarget" when the strip is off.</summary>
    public ToolManager? tool;
    public SceneObject? OpSprite;
    public SpriteRenderer? hairSprite;
    public SceneObject? Book;
    public SceneObject? VirBox;

    public void Init(ToolManager? tool)
    {
        hairSprite = GetBehaviour<SpriteRenderer>();
        Book = Node.Find("PageBook")?.SceneObject;
        VirBox = Node.Find("VirBox")?.SceneObject;
        OpSprite = Node.Find("Glue")?.SceneObject;
        this.tool = tool;
        isSuccess = false;
        if (hairSprite is not null)
        {
            hairSprite.Enabled = true;
            hairSprite.SceneObject.SetActive(true);
        }
        VirBox?.SetActive(false);
        Book?.SetActive(false);
        Book?.GetBehaviour<PageBook>()?.Prepare();
    }

    public void DrawThisHair()
    {
        VirBox?.SetActive(true);
        CameraSize.OnChangePosition?.Invoke(Node, 0, null);
        if (Id == 0) CameraSize.OnChangeFocusing?.Invoke(CloseUpSize, CloseUpStep, null);
    }

    public void CameraMoveToThis() => CameraSize.OnChangePosition?.Invoke(Node, 0, null);

    public void EndDraw() => VirBox?.SetActive(false);

    public void ShowBook()
    {
        if (hairSprite is not null) hairSprite.Enabled = false;
        OpSprite?.SetActive(false);
        Book?.SetActive(true);
        VirBox?.SetActive(true);
        if (Id == 0) CameraMoveToThis();
    }

    /// <summary>The strip is off (the end of the page turn): the tool moves on to the next hair.</summary>
    public void EndBook()
    {
        // One strip comes off once; a second end event must not count it twice.
        if (isSuccess) return;
        Book?.SetActive(false);
        VirBox?.SetActive(false);
        isSuccess = true;
        if (tool is not null && !tool.IsDestroyed) tool.SceneObject.SendMessage("NextTarget");
    }
}
