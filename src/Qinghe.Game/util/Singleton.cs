using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// A behaviour of which one instance lives for the whole run: the first access finds it among the
/// active objects or creates it, and marks its object to survive scene loads.
/// </summary>
public class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static readonly object _lock = new();
    private static readonly RuntimeSlot<T?> _instanceSlot = new();

    /// <summary>This run's instance, if one has been found or made.</summary>
    protected static T? _Instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }

    public static T Instance
    {
        get
        {
            if (IsLive(_Instance)) return _Instance!;
            lock (_lock)
            {
                if (IsLive(_Instance)) return _Instance!;
                var runtime = Runtime.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a running game.");
                _Instance = runtime.FindBehaviour<T>();
                if (_Instance is null)
                {
                    string fullName = typeof(T).FullName ?? typeof(T).Name;
                    string name = fullName[(fullName.LastIndexOf('.') + 1)..];
                    _Instance = runtime.CreateObject(name).AddBehaviour<T>();
                }
                runtime.Scenes.MarkSurviveLoad(_Instance.SceneObject);
                return _Instance;
            }
        }
    }

    /// <summary>True while an instance exists in the running game, without creating one.</summary>
    public static bool HasInstance => IsLive(_Instance);

    // An instance left over from an earlier run (tests start many) does not count.
    private static bool IsLive(T? instance) =>
        instance is not null && SceneObject.Exists(instance.SceneObject) && instance.Runtime == Runtime.Current;
}
