/*
 * Records analytics calls as JSON lines in one file under the run's persistent data path. For
 * keeps one instance per runtime as a runtime service. The recording calls pack their arguments
 * into a JsonObject and pass it to Write, which puts the time and call name in front and appends
 * the line. ReadLines parses that same file back, so it also returns lines left by earlier runs.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qinghe.Engine;

namespace Qinghe.Game.StandIns;

/// <summary>
/// The analytics SDK of this build: every call is appended as one JSON line to a file in the
/// player's data folder, so a run's analytics can be read back.
/// </summary>
public sealed class AnalyticsSdk
{
    public const string FileName = "analytics.jsonl";
    private static readonly JsonSerializerOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Runtime _runtime;

    private AnalyticsSdk(Runtime runtime)
    {
        _runtime = runtime;
        FilePath = Path.Combine(runtime.PersistentDataPath, FileName);
    }

    /// <summary>The SDK of this run.</summary>
    public static AnalyticsSdk For(Runtime runtime)
    {
        var sdk = runtime.GetService<AnalyticsSdk>();
        if (sdk is null) runtime.SetService(sdk = new AnalyticsSdk(runtime));
        return sdk;
    }

    public string FilePath { get; }
    public bool IsStarted { get; private set; }

    public void Start(string appKey, string channel)
    {
        // Write does not look at this flag, so calls made before Start are recorded too.
        IsStarted = true;
        Write("start", new JsonObject { ["appKey"] = SDKData.MaskValue(appKey), ["channel"] = channel });
    }

    public void PageBegin(string page) => Write("pageBegin", new JsonObject { ["page"] = page });
    public void PageEnd(string page) => Write("pageEnd", new JsonObject { ["page"] = page });
    public void Event(string id) => Write("event", new JsonObject { ["id"] = id });
    public void Event(string id, string label) => Write("event", new JsonObject { ["id"] = id, ["label"] = label });

    public void Event(string id, IReadOnlyDictionary<string, string> attributes)
    {
        var attrs = new JsonObject();
        // Attributes go into their own nested object, so a key such as "time" or "id" cannot
        // overwrite the line's own fields.
        foreach (var (k, v) in attributes) attrs[k] = v;
        Write("event", new JsonObject { ["id"] = id, ["attributes"] = attrs });
    }

    public void Pay(double cash, int source, double coins) =>
        Write("pay", new JsonObject { ["cash"] = cash, ["source"] = source, ["coins"] = coins });

    /// <summary>
    /// Shares the call name "pay" with the overload above; a reader tells them apart by "item"
    /// against "coins".
    /// </summary>
    public void Pay(double cash, int source, string item, int amount, double price) =>
        Write("pay", new JsonObject { ["cash"] = cash, ["source"] = source, ["item"] = item, ["amount"] = amount, ["price"] = price });

    public void Buy(string item, int amount, double price) => Write("buy", new JsonObject { ["item"] = item, ["amount"] = amount, ["price"] = price });
    public void Use(string item, int amount, double price) => Write("use", new JsonObject { ["item"] = item, ["amount"] = amount, ["price"] = price });
    public void Bonus(double coins, int source) => Write("bonus", new JsonObject { ["coins"] = coins, ["source"] = source });
    public void SetUserLevel(int level) => Write("userLevel", new JsonObject { ["level"] = level });
    public void StartLevel(string level) => Write("startLevel", new JsonObject { ["level"] = level });
    public void FinishLevel(string level) => Write("finishLevel", new JsonObject { ["level"] = level });
    public void FailLevel(string level) => Write("failLevel", new JsonObject { ["level"] = level });

    /// <summary>The lines written so far in this data folder (all runs).</summary>
    public IReadOnlyList<JsonObject> ReadLines()
    {
        if (!File.Exists(FilePath)) return [];
        var lines = new List<JsonObject>();
        // Blank lines and JSON that is not an object are passed over; text that is not JSON makes
        // Parse throw to the caller.
        foreach (var line in File.ReadAllLines(FilePath))
            if (line.Length > 0 && JsonNode.Parse(line) is JsonObject o) lines.Add(o);
        return lines;
    }

    private void Write(string call, JsonObject fields)
    {
        var line = new JsonObject
        {
            ["time"] = _runtime.Clock.Now.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
            ["call"] = call,
        };
        // A JsonNode can have only one parent, so each value is detached from fields before it
        // joins line. ToArray takes a snapshot because the loop removes entries as it goes.
        foreach (var (k, v) in fields.ToArray())
        {
            fields.Remove(k);
            line[k] = v;
        }
        // An I/O or access failure loses this one line and leaves a warning, so analytics trouble
        // of that kind does not reach the game code.
        try { File.AppendAllText(FilePath, line.ToJsonString(LineOptions) + "\n", new UTF8Encoding(false)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Warning($"Analytics line could not be written to {FilePath}: {e.Message}");
        }
    }
}
