using Qinghe.DevServer.Params;
using Qinghe.DevServer.Wire;

namespace Qinghe.DevServer;

/// <summary>Reads and checks "--param [GAMEKEY:]name=value" settings.</summary>
public static class ParamSettingParser
{
    public const int MaxNameLength = 64;
    public const int MaxValueLength = 1024;

    /// <summary>Parses "name=value" (every game) or "GAMEKEY:name=value" (that game's key only).</summary>
    public static ParamSetting Parse(string text)
    {
        var eq = text.IndexOf('=');
        if (eq < 0) throw new FormatException($"--param \"{text}\": expected name=value or GAMEKEY:name=value");
        var left = text[..eq];
        var value = text[(eq + 1)..];
        var colon = left.IndexOf(':');
        var setting = colon < 0
            ? new ParamSetting("", left, value)
            : new ParamSetting(left[..colon], left[(colon + 1)..], value);
        Check(setting);
        return setting;
    }

    /// <summary>Throws a message naming what is wrong with the setting.</summary>
    public static void Check(ParamSetting p)
    {
        if (p.GameKey.Length > 0 && !ParamsApi.IsGameKey(p.GameKey))
            throw new FormatException($"parameter \"{p.Name}\": game key must be {ParamsApi.GameKeyLength} hexadecimal digits");
        if (p.Name.Length > MaxNameLength || !Fields.IsCode(p.Name))
            throw new FormatException($"parameter name \"{p.Name}\" must be 1..{MaxNameLength} letters, digits, '_', '-' or '.'");
        CheckText(p.Name, "value", p.Value);
        CheckText(p.Name, "remark", p.Remark);
    }

    private static void CheckText(string name, string what, string text)
    {
        if (text.Length > MaxValueLength)
            throw new FormatException($"parameter \"{name}\": {what} is longer than {MaxValueLength} characters");
        if (text.Any(char.IsControl))
            throw new FormatException($"parameter \"{name}\": {what} contains a control character");
    }
}
