namespace Qinghe.Engine;

/// <summary>The enabled cameras of one runtime, kept in depth order (ties by the order they were enabled).</summary>
internal sealed class CameraRegistry
{
    private readonly List<Camera> _cameras = new();

    public static CameraRegistry Of(Runtime runtime)
    {
        var registry = runtime.GetService<CameraRegistry>();
        if (registry is null) runtime.SetService(registry = new CameraRegistry());
        return registry;
    }

    public void Add(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    public void Remove(Camera camera) => _cameras.Remove(camera);

    /// <summary>Lowest depth first; re-sorted only when a depth changed.</summary>
    public ListView<Camera> Sorted
    {
        get
        {
            // Insertion sort: stable, no allocation, and a no-op pass when nothing moved.
            for (int i = 1; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                int j = i - 1;
                while (j >= 0 && _cameras[j].Depth > c.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
                _cameras[j + 1] = c;
            }
            return _cameras;
        }
    }

    public Camera? Main
    {
        get
        {
            var sorted = Sorted;
            foreach (var c in sorted)
                if (c.SceneObject.Tag == Camera.MainCameraTag && c.IsActiveAndEnabled) return c;
            foreach (var c in sorted)
                if (c.TargetTexture is null && c.IsActiveAndEnabled) return c;
            return null;
        }
    }
}
