/*
 * Shows a privacy request as a full-screen card and passes the player's answer back to that
 * request. The presenter makes the view when it is first needed, or again if it was destroyed, and
 * reuses it for later requests. Agree and refuse only notify the request; the card stays up until
 * Close is called with the same request.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game.StandIns;

/// <summary>The privacy dialog in the game's window: the policy text and agree / refuse.</summary>
public sealed class WindowPrivacyDialog(Runtime runtime) : IPrivacyDialogPresenter
{
    private PrivacyDialogView? _view;

    public PrivacyDialogView? View => _view;

    public void Show(PrivacyDialogRequest request)
    {
        if (_view is null || _view.IsDestroyed || !SceneObject.Exists(_view.SceneObject)) _view = PrivacyDialogView.Create(runtime);
        _view.Show(request);
    }

    public void Close(PrivacyDialogRequest request) => _view?.Close(request);
}

/// <summary>The dialog's widgets; over everything but the developer panel, and it takes every touch.</summary>
public sealed class PrivacyDialogView : Behaviour
{
    public const int SortingOrder = 1000;

    private PrivacyDialogRequest? _request;
    private Text _title = null!;
    private Text _body = null!;
    private Button _agree = null!;
    private Button _refuse = null!;

    public PrivacyDialogRequest? Request => _request;
    public Button AgreeButton => _agree;
    public Button RefuseButton => _refuse;
    public Text Body => _body;

    internal static PrivacyDialogView Create(Runtime runtime)
    {
        var canvas = OverlayStyle.Canvas(runtime, "PrivacyDialog", SortingOrder);
        var view = canvas.SceneObject.AddBehaviour<PrivacyDialogView>();
        view.Build(canvas.Node);
        return view;
    }

    private void Build(Node root)
    {
        var dim = OverlayStyle.Panel(root, "Dim", OverlayStyle.Dim, Vector2.Zero);
        dim.Rect.SetStretch();
        var card = OverlayStyle.Panel(dim.Node, "Card", OverlayStyle.Cream, new Vector2(960, 1560));
        _title = OverlayStyle.Label(card.Node, "Title", "", 60, new Vector2(880, 110), new Vector2(0, -40), new Vector2(0.5f, 1));
        _body = OverlayStyle.Label(card.Node, "Body", "", 30, new Vector2(860, 1180), new Vector2(0, -170), new Vector2(0.5f, 1));
        _body.Alignment = TextAlign.Left;
        _body.VerticalAlignment = TextVerticalAlign.Top;
        // The font size may move between 14 and 30 to fit the 860 by 1180 box, so a long policy is
        // drawn smaller.
        _body.BestFit = true;
        _body.MinSize = 14;
        _body.MaxSize = 30;
        // The handlers look up _request at click time, so they answer the request now shown and do
        // nothing after Close. The centres lie 420 apart and each button is 380 wide, which leaves
        // a gap of 40.
        _refuse = OverlayStyle.Button(card.Node, "Refuse", "", OverlayStyle.Grey, new Vector2(380, 130), new Vector2(-210, 50), new Vector2(0.5f, 0), () => _request?.Refuse());
        _agree = OverlayStyle.Button(card.Node, "Agree", "", OverlayStyle.Coral, new Vector2(380, 130), new Vector2(210, 50), new Vector2(0.5f, 0), () => _request?.Agree());
        // The view starts hidden; Show turns it on once the texts are filled in.
        SceneObject.SetActive(false);
    }

    internal void Show(PrivacyDialogRequest request)
    {
        _request = request;
        _title.Content = request.Title;
        _body.Content = request.Text;
        SetLabel(_agree, request.AgreeLabel);
        SetLabel(_refuse, request.RefuseLabel);
        SceneObject.SetActive(true);
    }

    internal void Close(PrivacyDialogRequest request)
    {
        // A close for an earlier request must not take down the dialog of the one that replaced
        // it.
        if (_request != request) return;
        _request = null;
        SceneObject.SetActive(false);
    }

    private static void SetLabel(Button button, string label)
    {
        // The caption is the child named "Text"; if it is missing, the label is left alone.
        if (button.Node.Find("Text")?.SceneObject.GetBehaviour<Text>() is { } text) text.Content = label;
    }
}
