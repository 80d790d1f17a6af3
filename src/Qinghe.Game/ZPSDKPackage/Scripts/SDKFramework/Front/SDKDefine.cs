/*
 * Supplies the strings from which service manager class names and the configuration resource path
 * are put together.
 */
namespace Qinghe.Game;

/// <summary>Fixed names of the services layer.</summary>
public static class SDKDefine
{
    public const string VERSION = "v2.3.0";
    public const string SDK_SCRIPT_SUFFIX = "SDKManager";
    public const string SDK_CONFIG_FILE_PATH = "Configs";
    public const string SDK_CONFIG_FILE_NAME = "SDKConfig";
}
