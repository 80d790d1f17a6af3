using System.Numerics;
using System.Text.Json;

namespace Qinghe.Engine;

/// <summary>
/// Reads animator controllers and clips from JSON text (the files under Assets/Animation), into the
/// same data <see cref="AnimatorControllerBuilder"/> and <see cref="AnimationClipBuilder"/> make.
/// Comments and trailing commas are allowed; unknown fields are errors, so a typo is caught.
/// A malformed file gives a <see cref="FormatException"/> naming the file, the entry and the field.
/// <para>A clip:</para>
/// <code>
/// { "name": "FootEnjoy",            // optional (the file's name otherwise)
///   "length": 1.5,                   // seconds; optional: the last key or event time
///   "wrap": "once",                  // clip player only: "once" | "loop" | "clampForever"
///   "interpolation": "linear",       // default for tracks: "linear" | "step" | "smooth"
///   "tracks": [
///     { "path": "Toe/Nail",          // child names from the animated object; "" or absent = itself
///       "property": "position",      // see below
///       "interpolation": "step",     // optional, for this track
///       "keys": [ { "t": 0, "v": [0, 1, 0] }, { "t": 0.5, "v": [1, 1, 0], "interp": "smooth" } ] } ],
///   "events": [ { "time": 1.5, "function": "EndKnifeWork" }, { "time": 0.2, "function": "Play", "arg": "CutNail" } ] }
/// </code>
/// Properties and their key values ("v"): "position", "scale", "euler" (local, three numbers);
/// "rotation" (local z degrees, a number); "color" (four numbers r, g, b, a in 0..1, or "#rrggbb[aa]")
/// and "alpha" (a number) of the object's tint; "active" (true/false); "sprite" (a sprite's resource
/// name, or null); "member" with "member": "TypeName.field" (a number, or true/false). A suffix writes
/// only some components and takes that many numbers: "position.y", "scale.xy", "color.rgb".
/// A key's "interp" sets how it blends into the next key. Event "arg" is a number, string or bool.
/// <para>A controller:</para>
/// <code>
/// { "name": "Curtain", "defaultState": "idle",        // default state: the first one otherwise
///   "parameters": [ { "name": "Open", "type": "trigger" }, { "name": "Working", "type": "bool", "default": false } ],
///   "clips": [ { "name": "Shared", ... } ],           // optional clips states can name
///   "states": [
///     { "name": "idle", "loop": true, "length": 1 },  // a clip written inline (fields as above, no "wrap")
///     { "name": "open", "clip": "Shared", "speed": 1 } ],
///   "transitions": [
///     { "from": "idle", "to": "open", "trigger": "Open" },
///     { "from": "open", "to": "idle", "exitTime": 1 },
///     { "from": "*", "to": "idle", "conditions": [ { "bool": "Working", "value": false }, { "param": "n", "greater": 2 } ] } ] }
/// </code>
/// "from": "*" is any state. Conditions: { "trigger": name }, { "bool": name, "value": true|false },
/// { "param": name, "greater" | "less" | "equals" | "notEqual": number }. A transition may also have
/// "offset" (normalised start time in the new state) and "canTransitionToSelf". Parameters that
/// conditions use but the list does not declare are declared (triggers, bools, or floats).
/// </summary>
public static class AnimationJson
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private static readonly (string Name, KeyInterpolation Value)[] Interpolations =
        [("linear", KeyInterpolation.Linear), ("step", KeyInterpolation.Step), ("smooth", KeyInterpolation.Smooth)];

    private static readonly (string Name, ClipWrapMode Value)[] WrapModes =
        [("once", ClipWrapMode.Once), ("loop", ClipWrapMode.Loop), ("clampForever", ClipWrapMode.ClampForever)];

    private static readonly (string Name, AnimatorParameterType Value)[] ParameterTypes =
        [("trigger", AnimatorParameterType.Trigger), ("bool", AnimatorParameterType.Bool), ("float", AnimatorParameterType.Float), ("int", AnimatorParameterType.Int)];

    private static readonly (string Name, TrackProperty Property, string Letters)[] Properties =
    [
        ("position", TrackProperty.LocalPosition, "xyz"), ("scale", TrackProperty.LocalScale, "xyz"),
        ("euler", TrackProperty.LocalEuler, "xyz"), ("rotation", TrackProperty.LocalEulerZ, ""),
        ("color", TrackProperty.Color, "rgba"), ("alpha", TrackProperty.Alpha, ""),
        ("active", TrackProperty.Active, ""), ("sprite", TrackProperty.Sprite, ""), ("member", TrackProperty.Member, ""),
    ];

    private static readonly string[] ClipFields = ["name", "length", "wrap", "interpolation", "tracks", "events"];
    private static readonly string[] StateFields = ["name", "length", "interpolation", "tracks", "events", "clip", "loop", "speed"];

    /// <summary>Reads a controller; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static AnimatorController ParseController(string json, string source = "(animator controller)")
    {
        using var doc = ParseDocument(json, source);
        var root = new JsonEntry(doc.RootElement, source, "the controller");
        root.OnlyFields("name", "defaultState", "parameters", "clips", "states", "transitions");
        var controller = new AnimatorController(root.OptionalString("name") ?? Path.GetFileNameWithoutExtension(source));

        foreach (var (item, i) in root.Array("parameters"))
        {
            var p = new JsonEntry(item, source, $"parameter {i}");
            p.OnlyFields("name", "type", "default");
            var type = p.Enum("type", AnimatorParameterType.Trigger, ParameterTypes);
            float initial = p.Get("default") is { ValueKind: JsonValueKind.True or JsonValueKind.False } b ? (b.GetBoolean() ? 1 : 0) : p.Number("default", 0);
            controller.AddParameter(new AnimatorParameter(p.String("name"), type, initial));
        }

        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var (item, i) in root.Array("clips"))
        {
            var c = new JsonEntry(item, source, $"clip {i}");
            c.OnlyFields(ClipFields);
            var clip = ReadClip(c, c.String("name"), source);
            if (!clips.TryAdd(clip.Name, clip)) throw c.Fail("name", $"repeats the clip name \"{clip.Name}\"");
        }

        foreach (var (item, i) in root.Array("states", required: true))
        {
            var probe = new JsonEntry(item, source, $"state {i}");
            var s = new JsonEntry(item, source, $"state \"{probe.String("name")}\"");
            s.OnlyFields(StateFields);
            string name = s.String("name");
            AnimationClip clip;
            if (s.OptionalString("clip") is { } clipName)
            {
                if (s.Has("tracks") || s.Has("events")) throw s.Fail("clip", "names a clip, so the state cannot also have tracks or events");
                if (!clips.TryGetValue(clipName, out clip!)) throw s.Fail("clip", $"names \"{clipName}\", which is not in \"clips\"");
            }
            else clip = ReadClip(s, name, source);
            if (controller.FindState(name) is not null) throw s.Fail("name", "repeats a state name");
            controller.AddState(new AnimatorState(name, clip) { Loop = s.Bool("loop", false), Speed = s.Number("speed", 1) });
        }
        if (controller.States.Count == 0) throw root.Fail("states", "must list at least one state");

        foreach (var (item, i) in root.Array("transitions"))
        {
            var t = new JsonEntry(item, source, $"transition {i}");
            t.OnlyFields("from", "to", "trigger", "conditions", "exitTime", "offset", "canTransitionToSelf");
            string from = t.String("from");
            var transition = new AnimatorTransition(from == "*" ? null : from, t.String("to"))
            {
                ExitTime = t.Has("exitTime") ? t.Number("exitTime", 0, min: 0) : null,
                Offset = t.Number("offset", 0, min: 0),
                CanTransitionToSelf = t.Bool("canTransitionToSelf", false),
            };
            if (t.OptionalString("trigger") is { } trigger) transition.Conditions.Add(new(AnimatorConditionMode.Trigger, trigger));
            foreach (var (cItem, j) in t.Array("conditions")) transition.Conditions.Add(ReadCondition(new JsonEntry(cItem, source, $"transition {i} condition {j}")));
            controller.AddTransition(transition);
        }

        controller.DefaultState = root.OptionalString("defaultState");
        controller.DeclareUsedParameters();
        try { controller.Validate(); }
        catch (FormatException e) { throw new FormatException($"{source}: {e.Message}"); }
        return controller;
    }

    /// <summary>Reads one clip; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static AnimationClip ParseClip(string json, string source = "(clip)")
    {
        using var doc = ParseDocument(json, source);
        var c = new JsonEntry(doc.RootElement, source, "the clip");
        c.OnlyFields(ClipFields);
        return ReadClip(c, c.OptionalString("name") ?? Path.GetFileNameWithoutExtension(source), source);
    }

    /// <summary>Reads several clips: an array of clips, or an object with a "clips" array.</summary>
    public static IReadOnlyList<AnimationClip> ParseClips(string json, string source = "(clips)")
    {
        using var doc = ParseDocument(json, source);
        var array = doc.RootElement;
        if (array.ValueKind == JsonValueKind.Object)
        {
            var holder = new JsonEntry(array, source, "the clip list");
            holder.OnlyFields("clips");
            array = holder.Get("clips") ?? throw holder.Fail("clips", "is missing");
        }
        if (array.ValueKind != JsonValueKind.Array) throw new FormatException($"{source}: expected an array of clips.");
        var list = new List<AnimationClip>();
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            var c = new JsonEntry(item, source, $"clip {i++}");
            c.OnlyFields(ClipFields);
            list.Add(ReadClip(c, c.String("name"), source));
        }
        return list;
    }

    /// <summary>The controller in the text asset <paramref name="name"/>, read once and cached; null
    /// (with the fault logged) when it is missing or malformed.</summary>
    public static AnimatorController? LoadController(Runtime runtime, string name) => LoadCached(runtime, name, ParseController);

    /// <summary>The clip in the text asset <paramref name="name"/>, read once and cached; null (logged) when missing or malformed.</summary>
    public static AnimationClip? LoadClip(Runtime runtime, string name) => LoadCached(runtime, name, ParseClip);

    private static T? LoadCached<T>(Runtime runtime, string name, Func<string, string, T> parse) where T : class
    {
        var resources = runtime.Resources;
        if (!resources.Has<T>(name))
            resources.Register<T>(name, () =>
            {
                var text = resources.LoadText(name);
                if (text is not null) return parse(text, name);
                runtime.Log.Error($"No animation asset \"{name}\".");
                return null;
            });
        return resources.Load<T>(name);
    }

    private static JsonDocument ParseDocument(string json, string source)
    {
        try { return JsonDocument.Parse(json, Options); }
        catch (JsonException e) { throw new FormatException($"{source}: not valid JSON ({e.Message})", e); }
    }

    private static AnimationClip ReadClip(JsonEntry c, string name, string source)
    {
        var clip = new AnimationClip(name) { WrapMode = c.Enum("wrap", ClipWrapMode.Once, WrapModes) };
        if (c.Has("length")) clip.Length = c.Number("length", 0, min: 0);
        var defaultMode = c.Enum("interpolation", KeyInterpolation.Linear, Interpolations);
        foreach (var (item, i) in c.Array("tracks"))
            clip.AddTrack(ReadTrack(new JsonEntry(item, source, $"{c.Entry} track {i}"), defaultMode, source));
        foreach (var (item, i) in c.Array("events"))
        {
            var e = new JsonEntry(item, source, $"{c.Entry} event {i}");
            e.OnlyFields("time", "function", "arg");
            if (!e.Has("time")) throw e.Fail("time", "is missing");
            object? arg = e.Get("arg") switch
            {
                null => null,
                { ValueKind: JsonValueKind.String } s => s.GetString(),
                { ValueKind: JsonValueKind.True } => true,
                { ValueKind: JsonValueKind.False } => false,
                { ValueKind: JsonValueKind.Number } n => e.Number(n, "arg"),
                _ => throw e.Fail("arg", "must be a number, a string or a bool"),
            };
            clip.AddEvent(e.Number("time", 0, min: 0), e.String("function"), arg);
        }
        return clip;
    }

    private static AnimationTrack ReadTrack(JsonEntry t, KeyInterpolation defaultMode, string source)
    {
        t.OnlyFields("path", "property", "member", "interpolation", "keys");
        string text = t.String("property");
        int dot = text.IndexOf('.');
        string baseName = dot < 0 ? text : text[..dot];
        int p = System.Array.FindIndex(Properties, x => x.Name == baseName);
        if (p < 0) throw t.Fail("property", $"is \"{text}\"; expected one of {string.Join(", ", Properties.Select(x => x.Name))}");
        var (_, property, letters) = Properties[p];

        var components = new List<int>();
        if (dot < 0) for (int i = 0; i < Math.Max(1, letters.Length); i++) components.Add(i);
        else
        {
            foreach (char ch in text[(dot + 1)..])
            {
                int index = letters.IndexOf(ch);
                if (index < 0 || components.Contains(index)) throw t.Fail("property", $"\"{text}\" names components that \"{baseName}\" does not have ({(letters.Length == 0 ? "none" : letters)})");
                components.Add(index);
            }
            if (components.Count == 0) throw t.Fail("property", $"\"{text}\" names no component");
        }

        string? member = t.OptionalString("member");
        if (property == TrackProperty.Member && (member is null || member.IndexOf('.') <= 0)) throw t.Fail("member", "must name \"TypeName.member\"");
        if (property != TrackProperty.Member && member is not null) throw t.Fail("member", "only belongs to \"member\" tracks");

        var track = new AnimationTrack(t.OptionalString("path") ?? "", property, member)
        {
            Interpolation = t.Enum("interpolation", defaultMode, Interpolations),
            Components = dot < 0 ? TrackComponents.All : components.Aggregate(TrackComponents.None, (m, i) => m | (TrackComponents)(1 << i)),
        };
        foreach (var (item, i) in t.Array("keys", required: true))
        {
            var k = new JsonEntry(item, source, $"{t.Entry} key {i}");
            k.OnlyFields("t", "v", "interp");
            if (!k.Has("t")) throw k.Fail("t", "is missing");
            float time = k.Number("t", 0, min: 0);
            KeyInterpolation? mode = k.Has("interp") ? k.Enum("interp", KeyInterpolation.Linear, Interpolations) : null;
            track.AddKey(ReadKeyValue(k, property, components, time, mode));
        }
        if (track.Keys.Count == 0) throw t.Fail("keys", "must have at least one key");
        return track;
    }

    private static Keyframe ReadKeyValue(JsonEntry k, TrackProperty property, List<int> components, float time, KeyInterpolation? mode)
    {
        var raw = k.Get("v");
        if (property == TrackProperty.Sprite)
        {
            if (raw is { ValueKind: not JsonValueKind.String }) throw k.Fail("v", "must be a sprite name or null");
            return new Keyframe(time, Vector4.Zero, raw?.GetString(), mode);
        }
        if (raw is null) throw k.Fail("v", "is missing");
        var v = raw.Value;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False && property is TrackProperty.Active or TrackProperty.Member)
            return new Keyframe(time, new Vector4(v.GetBoolean() ? 1 : 0, 0, 0, 0), null, mode);
        if (property == TrackProperty.Active && v.ValueKind != JsonValueKind.Number) throw k.Fail("v", "must be true or false");
        if (property == TrackProperty.Color && v.ValueKind == JsonValueKind.String && components.Count == 4)
        {
            try { return new Keyframe(time, Color.FromHex(v.GetString()!).ToVector4(), null, mode); }
            catch (FormatException e) { throw k.Fail("v", e.Message.TrimEnd('.')); }
        }

        var value = Vector4.Zero;
        if (v.ValueKind == JsonValueKind.Number && components.Count == 1) value[components[0]] = k.Number(v, "v");
        else if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == components.Count)
        {
            int i = 0;
            foreach (var n in v.EnumerateArray()) value[components[i++]] = k.Number(n, "v");
        }
        else throw k.Fail("v", components.Count == 1 ? "must be a number" : $"must be an array of {components.Count} numbers");
        return new Keyframe(time, value, null, mode);
    }

    private static AnimatorCondition ReadCondition(JsonEntry c)
    {
        if (c.OptionalString("trigger") is { } trigger)
        {
            c.OnlyFields("trigger");
            return new AnimatorCondition(AnimatorConditionMode.Trigger, trigger);
        }
        if (c.OptionalString("bool") is { } name)
        {
            c.OnlyFields("bool", "value");
            return new AnimatorCondition(c.Bool("value", true) ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, name);
        }
        c.OnlyFields("param", "greater", "less", "equals", "notEqual");
        string param = c.String("param");
        foreach (var (field, mode) in new[] { ("greater", AnimatorConditionMode.Greater), ("less", AnimatorConditionMode.Less), ("equals", AnimatorConditionMode.Equals), ("notEqual", AnimatorConditionMode.NotEqual) })
            if (c.Has(field)) return new AnimatorCondition(mode, param, c.Number(field, 0));
        throw c.Fail(null, "needs \"trigger\", \"bool\", or \"param\" with \"greater\", \"less\", \"equals\" or \"notEqual\"");
    }
}
