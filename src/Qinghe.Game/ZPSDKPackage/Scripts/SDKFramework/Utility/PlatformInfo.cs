using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>A screen's button that shows the privacy policy again; refusing from there also quits.</summary>
public sealed class PlatformInfo : Behaviour
{
    public Button? policyBtn;
    public SceneObject? QQ;

    protected override void Start() => policyBtn?.onClick.AddListener(ButtonClick);

    public void ButtonClick() =>
        SDKUtility.Instance.ShowPolicy(() => Log.Info("点击弹出隐私协议弹窗"), () => Runtime.Quit());
}
