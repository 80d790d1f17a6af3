using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Saves the end screen's before and after photos as one picture (<see cref="PhotoCard"/>) to the
/// photos folder: when the player asks (the end screen's button, Ctrl+S), and after every level of a
/// headless run given --photos-dir. Composing and writing run on a worker; a toast says where it went.
/// </summary>
public sealed class PhotoExport : Behaviour
{
    private EndUI? _autoSaved;
    private bool _auto;
    private string? _folder;

    // Looked up when first needed: the desktop's folders file is not read at start-up.
    private string Folder => _folder ??= PhotoFolder.Resolve(Runtime.Options.Arguments);

    /// <summary>Saves under way.</summary>
    public int Pending { get; private set; }

    /// <summary>End screens whose after photo has come in a run that keeps every level's photo;
    /// the photo is taken and encoded after the level counts as finished.</summary>
    public int AfterPhotos { get; private set; }

    /// <summary>The run's exporter, or null before the first scene.</summary>
    public static PhotoExport? Of(Runtime runtime) => runtime.GetService<PhotoExport>();

    protected override void Awake()
    {
        Runtime.SetService(this);
        _auto = Runtime.Options.Headless && PhotoFolder.FromArguments(Runtime.Options.Arguments) is not null;
    }

    protected override void OnDestroy()
    {
        if (Runtime.GetService<PhotoExport>() == this) Runtime.SetService<PhotoExport>(null!);
    }

    /// <summary>The end screen's after photo has come: a headless run with --photos-dir keeps every level's.</summary>
    public void OnAfterPhoto(EndUI end)
    {
        if (_auto && end != _autoSaved) AfterPhotos++;
        if (!_auto || end == _autoSaved || end.beforePng is null || end.afterPng is null) return;
        _autoSaved = end;
        Save(end, $"level-{end.playedLevel:000}.png", toast: false);
    }

    /// <summary>The player's save: the end screen's photos, when it shows them.</summary>
    public void SaveShown()
    {
        if (UIManager.instance?.endUI is not EndUI end || !end.SceneObject.ActiveInHierarchy || end.beforePng is null || end.afterPng is null)
        {
            Log.Info("No photos to save: the end screen is not showing them yet.");
            return;
        }
        var now = Runtime.Clock.Now;
        Save(end, $"Qinghe level {end.playedLevel} {now:yyyy-MM-dd HHmmss}.png", toast: true);
    }

    private void Save(EndUI end, string fileName, bool toast)
    {
        var before = end.beforePng!;
        var after = end.afterPng!;
        string footer = $"{Texts.Get("level")} {end.playedLevel}  ·  {Runtime.Clock.Now:yyyy-MM-dd}";
        string beforeCaption = Texts.Get("before"), afterCaption = Texts.Get("after");
        var fonts = Runtime.GetService<IFontProvider>();
        string folder = Folder;
        string path = Path.Combine(folder, fileName);
        var queue = Runtime.MainThread;
        var log = Log;
        Pending++;
        Task.Run(() =>
        {
            string? error = null;
            try
            {
                var png = PhotoCard.Compose(before, after, beforeCaption, afterCaption, footer, fonts);
                if (png is null) error = "a photo could not be read";
                else
                {
                    Directory.CreateDirectory(folder);
                    File.WriteAllBytes(path, png);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = e.Message;
            }
            queue.Post(() =>
            {
                Pending--;
                if (error is null) log.Info($"Photo saved to {path}.");
                else log.Error($"The photo could not be saved to {path}: {error}");
                if (toast) Toast.Show(Runtime, error is null ? string.Format(Texts.Get("photo.saved"), path) : string.Format(Texts.Get("photo.failed"), error));
            });
        });
    }
}
