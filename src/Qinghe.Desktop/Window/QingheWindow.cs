using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Qinghe.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Qinghe.Desktop;

/// <summary>
/// The game's window: a resizable portrait window titled 青禾 that shows the 1080 x 1920 virtual screen
/// letterboxed, feeds the mouse in as the first touch, and advances the game with one
/// <see cref="Runtime.Step"/> per frame, as the headless host does.
/// </summary>
public sealed class QingheWindow : Microsoft.Xna.Framework.Game
{
    /// <summary>The bars beside the picture: the room's pale mint, a shade deeper so the picture's edge reads.</summary>
    public static readonly XnaColor BarColor = new(0xd5, 0xe8, 0xe0);

    private readonly GraphicsDeviceManager _graphics;
    private readonly WindowOptions _options;
    private readonly DesktopInput _input = new();
    private readonly Stopwatch _realTime = new();
    private readonly Func<Runtime, FrameDrawData?> _frameSource;
    private FontChain? _fonts;
    private readonly Task _fontSearch;
    private Task? _preload;
    private Task? _pendingScreenshot;
    private bool _resizing;
    private bool _shutDown;
    private bool _drawnOnce;
    private bool _loadingShown;
    private LoadingPicture? _loading;
    private List<string>? _warmTexts;
    // Start-up work per frame behind the loading picture: about a frame at 60 per second.
    private const double StartupFrameBudgetMs = 15;
    // A frame after one this long is likely as heavy (a camera glide, the end screen coming up).
    private const double BusyFrameMs = 25;
    private RenderTarget2D? _frameTarget;
    private SpriteBatch? _present;
    private DesktopShell? _shell;

    public QingheWindow(WindowOptions options)
    {
        _options = options;
        _frameSource = options.FrameSource ?? (r => r.GetService<SceneRenderer>()?.LastFrame);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(100, options.Width),
            PreferredBackBufferHeight = Math.Max(100, options.Height),
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = !options.Deterministic,
            PreferMultiSampling = false,
        };
        Window.Title = "青禾";
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        IsFixedTimeStep = !options.Deterministic;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);

        Runtime = new Runtime(options.Runtime);
        // The system's fonts are looked for while the window and its GL device are made.
        _fontSearch = UISystem.PrefetchFonts(Runtime);
        // Played by hand, real-time waits follow the wall clock; scripted runs count frame times.
        if (!options.Deterministic && options.Runtime.RealTime is null)
        {
            _realTime.Start();
            Runtime.Clock.SetRealTimeSource(() => _realTime.Elapsed.TotalSeconds);
        }
    }

    public Runtime Runtime { get; }
    internal GraphicsDeviceManager Graphics => _graphics;
    public GpuRenderer? Renderer { get; private set; }
    /// <summary>The haptics: each pulse shakes the picture a little.</summary>
    public ScreenShakeHaptics? Shake { get; private set; }
    /// <summary>The sound output: the machine's device, or a silent one when it has none.</summary>
    public IAudioDevice? Audio { get; private set; }
    /// <summary>The first frame's time and the longest frame, in wall-clock milliseconds.</summary>
    public FrameTimings Timings { get; } = new();
    /// <summary>The main thread's allocations in each part of the frames after start-up.</summary>
    public FrameAllocations Allocations { get; } = new();
    /// <summary>Frames stepped so far.</summary>
    public int FramesRun { get; private set; }
    /// <summary>True once the window and its GL device exist (failures after this are the game's, not the display's).</summary>
    public bool GraphicsReady { get; private set; }
    /// <summary>Raised after each frame is drawn, before it is shown; tests read the renderer here.</summary>
    public event Action<QingheWindow>? FrameDrawn;
    /// <summary>Raised once the start-up behind the loading picture is done, before the first game frame.</summary>
    public event Action<QingheWindow>? Started;
    /// <summary>Raised each frame after the mouse has been read into the input, before the step (the autoplayer's finger goes in here).</summary>
    public event Action<QingheWindow>? InputSampled;
    /// <summary>Set when the screenshot could not be written.</summary>
    public Exception? ScreenshotError { get; private set; }

    public Letterbox Letterbox
    {
        get
        {
            var pp = GraphicsDevice.PresentationParameters;
            return new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight, Runtime.Input.ScreenWidth, Runtime.Input.ScreenHeight);
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        _input.Mouse = SdlMouse.Open(Window.Handle, Runtime.Log);
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.TextInput += (_, e) => _input.OnTextInput(Runtime, e.Character);
        _shell = new DesktopShell(this, _options);
        _shell.Restore();
    }

    protected override void LoadContent()
    {
        GraphicsReady = true;
        // The host's services go in before the game's installer looks for them.
        Renderer = new GpuRenderer(GraphicsDevice, () => Runtime.GetService<TextureUploadStats>());
        // Pictures made ahead (the first scene's, the next level's) go up to the GPU a band a frame before they are drawn.
        Renderer.Textures.WarmSource = () => Runtime.GetService<SvgSprites>()?.ToWarm;
        // A collection's own pause comes in the frame that asks for it: not one with pictures going up,
        // pictures being made or a long frame just before (a level built, the whole window redrawn).
        var textures = Renderer.Textures;
        MemoryGovernor.Busy = () => textures.Warming || Timings.LastFrameMs > BusyFrameMs
            || Runtime.GetService<SvgSprites>()?.LastPrefetch is { IsCompleted: false };
        Runtime.SetService<ICaptureBackend>(new GpuCaptureBackend(Renderer));
        _present = new SpriteBatch(GraphicsDevice);
        _loading = new LoadingPicture(GraphicsDevice);
        // The rest is done behind the loading picture, which is shown first.
        Startup = new StartupSteps()
            // The first scene's pictures and sounds are made on workers from here on.
            .Add("preload", () => _preload = _options.Preload?.Invoke(Runtime))
            .Add("sound device", () =>
            {
                Audio = MonoGameAudioDevice.Open(Runtime);
                Runtime.SetService(Audio);
                Shake = ScreenShakeHaptics.Install(Runtime);
            })
            .Await("system fonts", () => _fontSearch)
            .Add("game install", () => _options.Install?.Invoke(Runtime))
            .Await("fonts", () =>
            {
                var files = FontFiles.For(Runtime);
                var log = Runtime.Log;
                var assets = Runtime.Options.AssetRoots;
                return Task.Run(() =>
                {
                    _fonts = new FontChain(files, log);
                    _fonts.WarmRasterizer();
                    _warmTexts = TextWarmup.Texts(assets, _options.WarmTexts);
                });
            })
            .Add("text renderer", () => Renderer.UseFonts(_fonts!));
        // One size of glyphs per step: each is a good part of a frame.
        foreach (float size in TextWarmup.CommonSizes) Startup.Add($"glyphs {size}", () => WarmText(size));
        foreach (var (name, run) in _options.BeforeFirstScene) Startup.Add(name, () => run(Runtime));
        Startup
            .Await("pictures and sounds", () => _preload)
            .Add("first scene", () =>
            {
                _warmTexts = null;
                if (_options.FirstScene is not null) Runtime.Scenes.LoadNow(_options.FirstScene);
            });
    }

    private void WarmText(float size)
    {
        if (Renderer?.Text is not { } text || _warmTexts is null) return;
        text.Warm(_warmTexts, [TextRenderer.RasterSize(size, Letterbox.Scale)]);
    }

    /// <summary>The start-up work done behind the loading picture; null before the GL device exists.</summary>
    public StartupSteps? Startup { get; private set; }

    /// <summary>True while the loading picture is shown: no game frame has been stepped yet.</summary>
    public bool Loading => FramesRun == 0;

    private void RunStartup()
    {
        var startup = Startup!;
        // Nothing runs before the loading picture is on the screen.
        if (_loadingShown) startup.RunFrame(StartupFrameBudgetMs);
        // A long start-up frame must not make the loop catch up with several updates at once.
        ResetElapsedTime();
        if (!startup.Done) return;
        string steps = string.Join(", ", startup.Finished.Select(f => $"{f.Name} {f.Ms:0}"));
        Runtime.Log.Info($"Set up behind the loading picture in {startup.ElapsedMs:0} ms over {startup.Frames} frames ({steps} ms); "
            + $"longest frame {startup.LongestFrameMs:0} ms ({startup.LongestFrameStep}).");
        Started?.Invoke(this);
    }

    protected override void Update(GameTime gameTime)
    {
        if (Runtime.QuitRequested) { Exit(); return; }
        if (Startup is { Done: false }) { RunStartup(); return; }
        // MonoGame runs one update before the loop starts; stepping only once before the first draw
        // keeps "frame N" meaning the same in the window as headless.
        if (!_drawnOnce && FramesRun >= 1) return;
        Timings.FrameStarted();
        Allocations.Counting = Timings.Counting;
        Allocations.FrameStarted();
        float dt = _options.Deterministic ? _options.FrameTime : Math.Clamp((float)gameTime.ElapsedGameTime.TotalSeconds, 0f, 0.1f);
        long inputStart = Stopwatch.GetTimestamp();
        _input.Sample(Runtime, IsActive || _options.Deterministic, Letterbox);
        _shell?.BeforeStep(dt);
        Allocations.Mark(FrameAllocations.Part.Input);
        InputSampled?.Invoke(this);
        Allocations.Mark(FrameAllocations.Part.InputHandlers);
        long stepStart = Stopwatch.GetTimestamp();
        Timings.Current.InputMs = Stopwatch.GetElapsedTime(inputStart, stepStart).TotalMilliseconds;
        Runtime.Step(dt);
        Allocations.Mark(FrameAllocations.Part.Step);
        Timings.StepTook(Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds);
        Timings.StepProfiled(Runtime.StepProfile);
        Timings.Current.Frame = Runtime.FrameCount;
        FramesRun++;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        Renderer?.Textures.WarmScale = Letterbox.Scale;
        if (Loading)
        {
            if (_loadingShown) Renderer?.Textures.Warm();
            _loading!.Draw(_present!, Letterbox, Startup?.Progress ?? 0f, plain: !_loadingShown);
            _loadingShown = true;
            base.Draw(gameTime);
            return;
        }
        long drawStart = Stopwatch.GetTimestamp();
        var box = Letterbox;
        var screen = FrameTarget(box.WindowWidth, box.WindowHeight);
        GraphicsDevice.SetRenderTarget(screen);

        var (px, py, pw, ph) = box.Picture;
        var shake = (Shake?.Offset ?? System.Numerics.Vector2.Zero) * box.Scale;
        var picture = new Rectangle(px + (int)MathF.Round(shake.X), py - (int)MathF.Round(shake.Y), pw, ph);
        if (_frameSource(Runtime) is { } frame && Renderer is not null)
        {
            // The frame target is kept: the renderer clears it to the bars and redraws only what changed.
            try { Renderer.Render(frame, picture, screen, BarColor); }
            catch (Exception e)
            {
                Runtime.Log.Exception(e, "the window's renderer");
                Renderer.ForgetKeptFrame();
            }
        }
        else
        {
            GraphicsDevice.Clear(BarColor);
            Renderer?.ForgetKeptFrame();
        }

        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(XnaColor.Black);
        _present!.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _present.Draw(screen, Vector2.Zero, XnaColor.White);
        _present.End();
        if (Renderer is { } r)
        {
            double drawn = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
            Timings.DrawTook(r.UploadMsLastFrame, drawn - r.UploadMsLastFrame, r.RedrawnPixelsLastFrame, r.DrawCallsLastFrame,
                r.Textures.RowsUploadedLastFrame, r.Textures.UploadsLastFrame);
            Timings.Current.FilledPixels = r.FilledPixelsLastFrame;
        }
        _drawnOnce = true;
        Allocations.Mark(FrameAllocations.Part.Drawing);
        FrameDrawn?.Invoke(this);
        Allocations.Mark(FrameAllocations.Part.DrawnHandlers);

        if (_options.Frames is int limit && FramesRun >= limit)
        {
            if (_options.ScreenshotPath is { } path) _pendingScreenshot = SaveScreenshot(path);
            Exit();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        long presentStart = Stopwatch.GetTimestamp();
        base.EndDraw(); // the frame is presented here
        Timings.PresentTook(Stopwatch.GetElapsedTime(presentStart).TotalMilliseconds);
        if (Timings.FrameShown()) Runtime.Log.Info($"First frame shown {Timings.FirstFrameMs:0} ms after the process started.");
        if (!Loading && Timings.GameFrameShown()) Runtime.Log.Info($"The game's first frame shown {Timings.FirstGameFrameMs:0} ms after the process started.");
    }

    /// <summary>
    /// The window's picture is drawn into a texture of the window's size and then shown. Screenshots
    /// read that texture, so they do not depend on the platform's drawable (SDL's offscreen driver
    /// keeps its first surface size when the window is resized).
    /// </summary>
    private RenderTarget2D FrameTarget(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_frameTarget is { } t && t.Width == width && t.Height == height && !t.IsDisposed) return t;
        _frameTarget?.Dispose();
        _frameTarget = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        return _frameTarget;
    }

    /// <summary>Reads the last drawn picture now and writes it as PNG on a worker thread.</summary>
    public Task SaveScreenshot(string path)
    {
        var source = _frameTarget ?? throw new InvalidOperationException("Nothing has been drawn yet.");
        int w = source.Width, h = source.Height;
        var pixels = new XnaColor[w * h];
        source.GetData(pixels);
        return Task.Run(() =>
        {
            try
            {
                var rgba = new byte[w * h * 4];
                for (int i = 0; i < pixels.Length; i++)
                {
                    var c = pixels[i];
                    rgba[i * 4] = c.R; rgba[i * 4 + 1] = c.G; rgba[i * 4 + 2] = c.B; rgba[i * 4 + 3] = 255;
                }
                PngFile.Write(path, w, h, rgba);
                Runtime.Log.Info($"Screenshot written to {path} ({w} x {h}).");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                ScreenshotError = e;
                Runtime.Log.Error($"Screenshot {path} could not be written: {e.Message}");
            }
        });
    }

    /// <summary>Waits for a screenshot still being written.</summary>
    public void WaitForScreenshot() => _pendingScreenshot?.Wait();

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (bounds.Width == _graphics.PreferredBackBufferWidth && bounds.Height == _graphics.PreferredBackBufferHeight) return;
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
            _graphics.ApplyChanges();
        }
        finally { _resizing = false; }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (!_shutDown)
        {
            Runtime.Log.Info(Timings.Summary());
            Runtime.Log.Info(Allocations.Summary());
        }
        _shell?.Save();
        ShutDownRuntime();
        base.OnExiting(sender, args);
    }

    private void ShutDownRuntime()
    {
        if (_shutDown) return;
        _shutDown = true;
        Runtime.Shutdown();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            WaitForScreenshot();
            ShutDownRuntime();
            Renderer?.Dispose();
            _present?.Dispose();
            _loading?.Dispose();
            _frameTarget?.Dispose();
            _fonts?.Dispose();
            (Audio as IDisposable)?.Dispose();
            (_input.Mouse as IDisposable)?.Dispose();
            Runtime.Dispose();
        }
        base.Dispose(disposing);
    }
}
