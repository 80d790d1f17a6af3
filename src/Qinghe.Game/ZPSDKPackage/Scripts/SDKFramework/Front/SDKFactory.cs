using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Creates service managers by class name from the registry of the managers this build holds.</summary>
public static class SDKFactory
{
    // The lookup by class name: the configuration may name packages of other builds, which are simply absent.
    private static readonly Dictionary<string, Func<Behaviour>> Behaviours = new(StringComparer.Ordinal)
    {
        [nameof(UmengSDKManager)] = () => new UmengSDKManager(),
        [nameof(TouTiaoAdsInterSDKManager)] = () => new TouTiaoAdsInterSDKManager(),
        [nameof(TouTiaoAdsVideoSDKManager)] = () => new TouTiaoAdsVideoSDKManager(),
        [nameof(TouTiaoAdsBannerSDKManager)] = () => new TouTiaoAdsBannerSDKManager(),
    };

    private static readonly Dictionary<string, Func<object>> PlainClasses = new(StringComparer.Ordinal);

    /// <summary>The manager class names this build holds.</summary>
    public static IEnumerable<string> RegisteredClassNames => Behaviours.Keys;

    public static string GetSDKClassName(string sdkType) => sdkType + SDKDefine.SDK_SCRIPT_SUFFIX;

    /// <summary>A new scene object named <paramref name="className"/> holding that manager, or null
    /// when the build has no such class.</summary>
    public static T? CreateLumenInstance<T>(string className, bool dontDestroy) where T : class
    {
        if (!Behaviours.TryGetValue(className, out var make)) return null;
        var runtime = Runtime.Current;
        if (runtime is null) return null;

        var obj = runtime.CreateObject(className);
        Behaviour? behaviour = null;
        try { behaviour = obj.AddBehaviour(make()); }
        catch (Exception e) { runtime.Log.Exception(e, $"creating {className}"); }
        if (dontDestroy) runtime.Scenes.MarkSurviveLoad(obj);
        runtime.Log.Info($"创建实例:{className}");
        if (behaviour is T manager) return manager;
        runtime.Log.Error($"无法添加组件:{className}");
        return null;
    }

    /// <summary>A plain (non-behaviour) service object by class name, or null.</summary>
    public static T? CreateInstance<T>(string className) where T : class =>
        PlainClasses.TryGetValue(className, out var make) ? make() as T : null;
}
