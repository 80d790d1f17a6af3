using Qinghe.Engine;

namespace Qinghe.Game.StandIns;

/// <summary>Which presenters show the ads and the privacy dialog in this run.</summary>
public static class ServicePresenters
{
    /// <summary>Makes the ad presenter of a windowed run.</summary>
    public static Func<Runtime, IAdPresenter>? WindowAdPresenter { get; set; } = r => new WindowAdPresenter(r);
    /// <summary>Makes the privacy dialog of a windowed run.</summary>
    public static Func<Runtime, IPrivacyDialogPresenter>? WindowPrivacyPresenter { get; set; } = r => new WindowPrivacyDialog(r);

    public static IAdPresenter Ads(Runtime runtime)
    {
        var p = runtime.GetService<IAdPresenter>();
        if (p is null)
        {
            p = !runtime.IsHeadless && WindowAdPresenter is { } make ? make(runtime) : new HeadlessAdPresenter();
            runtime.SetService(p);
        }
        return p;
    }

    public static IPrivacyDialogPresenter Privacy(Runtime runtime)
    {
        var p = runtime.GetService<IPrivacyDialogPresenter>();
        if (p is null)
        {
            p = !runtime.IsHeadless && WindowPrivacyPresenter is { } make ? make(runtime) : new HeadlessPrivacyDialogPresenter();
            runtime.SetService(p);
        }
        return p;
    }
}
