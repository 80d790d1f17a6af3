using System.Collections.Concurrent;
using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>
/// Every sound of the game, synthesised on first use and kept: the effects the tools and screens
/// play by name, the UI taps, and the two music loops. The same seed always gives the same sounds.
/// </summary>
public sealed class GameSounds
{
    public const int DefaultSeed = 1;

    public const string ButtonClick = "ButtonClick";
    public const string Coin = "Coin";
    public const string Unlock = "Unlock";
    public const string ToolDone = "ToolDone";
    public const string GameBgm = "GameBgm";
    public const string HappyBgm = "HappyBgm";

    // In the order of the sound player's catalogue.
    private static readonly (string Name, Func<SoundKit, AudioClip> Build)[] EffectRecipes =
    [
        ("Winner", ChimeSounds.Winner),
        ("Shock", ChimeSounds.Shock),
        ("CutNail", ToolSounds.CutNail),
        ("CutDeadSkin", ToolSounds.CutDeadSkin),
        ("TearTheWound", WetSounds.TearTheWound),
        ("WipeTheSkin", RubSounds.WipeTheSkin),
        ("ExtrudePus", WetSounds.ExtrudePus),
        ("PickUpTool", ToolSounds.PickUpTool),
        ("SqueezeWaterSpray", WetSounds.SqueezeWaterSpray),
        ("SqueezeWaterSpray1", WetSounds.SqueezeWaterSpray1),
        ("SqueezeMedicine", WetSounds.SqueezeMedicine),
        ("ShovelSkin1", ScrapeSounds.ShovelSkin1),
        ("ShovelSkin2", ScrapeSounds.ShovelSkin2),
        ("Friction1", RubSounds.Friction1),
        ("Friction2", RubSounds.Friction2),
        ("SharpenNails", ScrapeSounds.SharpenNails),
        ("MotorGrinding1", MotorSounds.MotorGrinding1),
        ("MotorGrinding2", MotorSounds.MotorGrinding2),
        ("MotorIdling", MotorSounds.MotorIdling),
        ("Sweep", ScrapeSounds.Sweep),
        ("Dredging", ScrapeSounds.Dredging),
        ("ScrapeACocoon", ScrapeSounds.ScrapeACocoon),
        ("Smear", RubSounds.Smear),
        ("Uncover", ToolSounds.Uncover),
        ("Dig", ScrapeSounds.Dig),
        (SpotSounds.Pierce, SpotSounds.PierceSpot),
        (SpotSounds.PullCore, SpotSounds.PullCoreOut),
        ("PullNail", BladeSounds.PullNail), ("BraceClick", BladeSounds.BraceClick), ("SnipSkin", BladeSounds.SnipSkin),
        ("ShaveNail", BladeSounds.ShaveNail), ("SliceCallus", BladeSounds.SliceCallus),
        ("MotorStandby", MachineSounds.MotorStandby),
    ];

    private static readonly Dictionary<string, Func<SoundKit, AudioClip>> Effects = EffectRecipes.ToDictionary(r => r.Name, r => r.Build, StringComparer.Ordinal);

    private static readonly Dictionary<string, Func<SoundKit, AudioClip>> Ui = new(StringComparer.Ordinal)
    {
        [ButtonClick] = ChimeSounds.ButtonClick,
        [Coin] = ChimeSounds.Coin,
        [Unlock] = ChimeSounds.Unlock,
        [ToolDone] = ChimeSounds.ToolDone,
    };

    private static readonly Dictionary<string, Func<string, SynthRandom, short[]>> Music = new(StringComparer.Ordinal)
    {
        [GameBgm] = GameMusic.GameBgm,
        [HappyBgm] = GameMusic.HappyBgm,
    };

    private readonly ConcurrentDictionary<string, Lazy<AudioClip>> _clips = new(StringComparer.Ordinal);

    public GameSounds(int seed = DefaultSeed) => Seed = seed;

    /// <summary>The catalogue with the default seed, shared by every run in this process (clips are read-only).</summary>
    public static GameSounds Shared { get; } = new();

    /// <summary>The effects the sound player knows by name, in its catalogue's order.</summary>
    public static IReadOnlyList<string> EffectNames { get; } = EffectRecipes.Select(r => r.Name).ToArray();
    /// <summary>The screens' taps and chimes.</summary>
    public static IReadOnlyList<string> UiNames { get; } = [ButtonClick, Coin, Unlock, ToolDone];
    /// <summary>The music loops.</summary>
    public static IReadOnlyList<string> MusicNames { get; } = [GameBgm, HappyBgm];
    /// <summary>The clips that play as loops: their ends join their starts.</summary>
    public static IReadOnlyList<string> LoopNames { get; } = ["MotorIdling", GameBgm, HappyBgm];
    /// <summary>Every clip name.</summary>
    public static IReadOnlyList<string> AllNames { get; } = [.. EffectNames, .. UiNames, .. MusicNames];

    public int Seed { get; }

    public static bool Contains(string name) => Effects.ContainsKey(name) || Ui.ContainsKey(name) || Music.ContainsKey(name);

    /// <summary>The clip of that name, built on first use; null for a name the catalogue does not have.</summary>
    public AudioClip? Get(string name)
    {
        // Looked up first: sounds play every frame, and GetOrAdd's factory is a new delegate each call.
        if (_clips.TryGetValue(name, out var known)) return known.Value;
        if (!Contains(name)) return null;
        return _clips.GetOrAdd(name, n => new Lazy<AudioClip>(() => Build(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>Every take of a clip, the catalogue's own first: a work sound heard again and again has several.</summary>
    public IReadOnlyList<AudioClip> Takes(string name)
    {
        var clip = Get(name);
        if (clip is null) return [];
        return clip.Takes;
    }

    /// <summary>Builds these clips on worker threads, several at once, so that getting them later finds
    /// them ready; a clip still being made is waited for rather than made twice. A clip that fails is
    /// left for its <see cref="Get"/> to report.</summary>
    public Task Prefetch(IEnumerable<string> names)
    {
        var known = names.Where(Contains).Distinct().ToArray();
        // Half the processors at most, as the pictures' prefetch: the main loop keeps its own.
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        return Task.Run(() => Parallel.ForEach(known, parallel, name =>
        {
            try { Get(name); }
            catch (Exception) { }
        }));
    }

    private readonly object _musicGate = new();
    private Task? _music;

    /// <summary>Starts making (or reading) the music, once, each tune on a thread of its own (a second or
    /// more of work that would hold a pool thread up); the task ends when both tunes are ready.</summary>
    public Task PrefetchMusic()
    {
        lock (_musicGate)
            return _music ??= Task.WhenAll(MusicNames.Select(name => Task.Factory.StartNew(() =>
            {
                try { Get(name); }
                catch (Exception) { }
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)));
    }

    /// <summary>
    /// Waits at most <paramref name="timeout"/> for music still being made, so that it is kept for the
    /// next run; at once when none is being made or there is no cache to keep it in. False on time-out.
    /// </summary>
    public bool FinishMusic(TimeSpan timeout)
    {
        Task? music;
        lock (_musicGate) music = _music;
        return music is null || ClipDiskCache.Folder is null || music.Wait(timeout);
    }

    /// <summary>Builds every clip now (a loading screen can call this so no gesture waits for synthesis).</summary>
    public void WarmAll()
    {
        foreach (var name in AllNames) Get(name);
    }

    /// <summary>Registers every clip in the runtime's resources by name, built when first loaded.</summary>
    public static void Register(Runtime runtime) => Register(runtime, Shared);

    /// <summary>Registers every clip of <paramref name="sounds"/> in the runtime's resources by name.</summary>
    public static void Register(Runtime runtime, GameSounds sounds)
    {
        foreach (var name in AllNames) runtime.Resources.Register<AudioClip>(name, () => sounds.Get(name));
    }

    // The work sounds a gesture repeats have takes of their own, so no two plays in a row are alike.
    private static readonly Dictionary<string, int> TakeCounts = new(StringComparer.Ordinal)
    {
        ["ShovelSkin1"] = 4, ["ShovelSkin2"] = 3, ["ScrapeACocoon"] = 4, ["Dredging"] = 3, ["Sweep"] = 3,
        ["SharpenNails"] = 3, ["Dig"] = 3, ["Friction1"] = 3, ["Friction2"] = 3, ["WipeTheSkin"] = 3,
        ["SqueezeWaterSpray"] = 3, ["SqueezeWaterSpray1"] = 3, ["SqueezeMedicine"] = 3, ["Smear"] = 3,
        ["ExtrudePus"] = 3, ["CutNail"] = 3, ["CutDeadSkin"] = 3, ["TearTheWound"] = 2,
    };

    /// <summary>How many takes the catalogue makes of a clip.</summary>
    public static int TakeCount(string name) => TakeCounts.TryGetValue(name, out var n) ? n : 1;

    private AudioClip Build(string name)
    {
        ulong seed = SynthRandom.SeedFrom(Seed, name);
        if (Music.TryGetValue(name, out var music))
        {
            // The tunes are minutes long: played from the cache's file, not held.
            // Levelled and turned in place: each copy of a two-minute loop is 15 MB.
            AudioClip Make()
            {
                var pcm = music(name, new SynthRandom(seed));
                SoundLevels.LevelInPlace(pcm, 2, MusicTrack.Rate, SoundLevels.MusicLufs, SoundLevels.MusicPeakDb);
                SoundLevels.TurnInPlace(pcm, 2, MusicTrack.Rate);
                return AudioClip.Wrap(name, pcm, MusicTrack.Rate, 2);
            }
            return ClipDiskCache.GetOrMakeStreamed(name, seed, Makers, Make);
        }
        var recipe = Effects.TryGetValue(name, out var effect) ? effect : Ui[name];
        if (LoopNames.Contains(name)) return Kept(name, seed, () => SoundLevels.TurnToQuietSeam(SoundLevels.Level(recipe(new SoundKit(name, seed)))));
        var first = Kept(name, seed, () => SoundLevels.Level(recipe(new SoundKit(name, seed))));
        int takes = TakeCount(name);
        if (takes == 1) return first;
        var others = new List<AudioClip>(takes - 1);
        for (int t = 1; t < takes; t++)
        {
            ulong takeSeed = SynthRandom.SeedFrom(Seed, $"{name} take {t + 1}");
            others.Add(Kept(name, takeSeed, () => SoundLevels.Level(recipe(new SoundKit(name, takeSeed)))));
        }
        return first.WithTakes(others);
    }

    // An earlier run of this very build may have kept the sound on disk (see ClipDiskCache).
    private static AudioClip Kept(string name, ulong seed, Func<AudioClip> make) => ClipDiskCache.GetOrMake(name, seed, Makers, make);

    private static readonly System.Reflection.Assembly[] Makers = [typeof(GameSounds).Assembly];
}
