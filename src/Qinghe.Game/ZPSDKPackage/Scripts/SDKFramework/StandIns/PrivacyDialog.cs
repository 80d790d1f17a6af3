using Qinghe.Engine;

namespace Qinghe.Game.StandIns;

/// <summary>One showing of the privacy dialog: the text, and the player's two answers.</summary>
public sealed class PrivacyDialogRequest
{
    private readonly Runtime _runtime;

    internal PrivacyDialogRequest(Runtime runtime, string text, bool isChinese)
    {
        _runtime = runtime;
        Text = text;
        IsChinese = isChinese;
    }

    public string Text { get; }
    public bool IsChinese { get; }
    public bool IsAnswered { get; private set; }
    public bool? Agreed { get; private set; }

    public string Language => IsChinese ? Localization.Chinese : Localization.English;
    public string Title => Localization.Of(_runtime).Get("privacy.title", Language);
    public string AgreeLabel => Localization.Of(_runtime).Get("privacy.agree", Language);
    public string RefuseLabel => Localization.Of(_runtime).Get("privacy.refuse", Language);

    /// <summary>The player agrees; reported to "SDKUtility" as AgreePolicy.</summary>
    public void Agree() => Answer(true, "AgreePolicy");

    /// <summary>The player refuses; reported to "SDKUtility" as DisagreePolicy.</summary>
    public void Refuse() => Answer(false, "DisagreePolicy");

    private void Answer(bool agreed, string operation)
    {
        if (IsAnswered) return;
        IsAnswered = true;
        Agreed = agreed;
        ServicePresenters.Privacy(_runtime).Close(this);
        var target = _runtime.FindObject("SDKUtility");
        if (target is null) _runtime.Log.Error($"Privacy answer {operation} has no \"SDKUtility\" to go to.");
        else target.SendMessage(operation);
    }
}

/// <summary>Shows the privacy dialog: in the window, or held for a test to answer.</summary>
public interface IPrivacyDialogPresenter
{
    void Show(PrivacyDialogRequest request);
    void Close(PrivacyDialogRequest request);
}

/// <summary>How a headless run answers the privacy dialog by itself.</summary>
public enum PrivacyAutoAnswer { None, Agree, Refuse }

/// <summary>Holds the dialog until someone answers it (a test, or the auto answer).</summary>
public sealed class HeadlessPrivacyDialogPresenter : IPrivacyDialogPresenter
{
    private readonly List<PrivacyDialogRequest> _shown = new();

    public PrivacyAutoAnswer AutoAnswer { get; set; }
    /// <summary>The dialog waiting for an answer, or null.</summary>
    public PrivacyDialogRequest? Pending { get; private set; }
    public IReadOnlyList<PrivacyDialogRequest> Shown => _shown;

    public void Show(PrivacyDialogRequest request)
    {
        _shown.Add(request);
        Pending = request;
        if (AutoAnswer == PrivacyAutoAnswer.Agree) request.Agree();
        else if (AutoAnswer == PrivacyAutoAnswer.Refuse) request.Refuse();
    }

    public void Close(PrivacyDialogRequest request)
    {
        if (Pending == request) Pending = null;
    }
}

/// <summary>The maker's helper that shows the privacy policy and reports the answer to "SDKUtility".</summary>
public static class ZPUtil
{
    public static void PolicyDialog(string text, bool isChinese)
    {
        var runtime = Runtime.Current;
        if (runtime is null) return;
        ServicePresenters.Privacy(runtime).Show(new PrivacyDialogRequest(runtime, text, isChinese));
    }
}
