namespace Qinghe.DevServer.Wire;

/// <summary>The "code" texts of account-server replies. The client compares them as text; "0" is success.</summary>
internal static class ReplyCodes
{
    public const string Ok = "0";

    /// <summary>A field is missing, empty, too long, of the wrong form or out of range.</summary>
    public const string BadField = "1001";

    /// <summary>The body is not a form, is too large or could not be read.</summary>
    public const string BadBody = "1002";

    /// <summary>The device id is unknown: the client forgets it and registers again.</summary>
    public const string UnknownDevice = "2000";

    /// <summary>The account id is not that of a current login for this game.</summary>
    public const string NotLoggedIn = "2001";

    /// <summary>The device has no account in this game yet.</summary>
    public const string NoAccount = "2002";

    public const string NotFound = "404";
    public const string MethodNotAllowed = "405";

    /// <summary>The server could not do the work (storage fault); the request may be sent again.</summary>
    public const string ServerFault = "5000";
}
