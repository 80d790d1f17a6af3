using System.Security.Cryptography;
using System.Text;

namespace Qinghe.DevServer.Storage;

/// <summary>
/// Device ids and account ids are bearer secrets (whoever holds one acts as that device or player),
/// so they come from the system's secure random source and only their hashes are stored.
/// </summary>
internal static class Tokens
{
    public const int Length = 32;

    /// <summary>A new id: 128 random bits as 32 lower-case hexadecimal digits.</summary>
    public static string New() => RandomNumberGenerator.GetHexString(Length, lowercase: true);

    /// <summary>True when the text has the form of the ids this server hands out.</summary>
    public static bool IsWellFormed(string token)
    {
        if (token.Length != Length) return false;
        foreach (var c in token)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        }
        return true;
    }

    /// <summary>The stored form of an id. A plain hash is enough: the ids carry 128 random bits.</summary>
    public static string Hash(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(token)));
}
