namespace Qinghe.Engine;

public sealed partial class Animator
{
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private HashSet<string>? _warnedParameters;

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => Write(name, 1);
    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => Write(name, 0);
    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => Write(name, value ? 1 : 0);
    /// <summary>A bool, or whether a trigger is set.</summary>
    public bool GetBool(string name) => Read(name) != 0;
    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => Write(name, value);
    /// <summary>A float parameter's value.</summary>
    public float GetFloat(string name) => Read(name);
    /// <summary>Sets an integer parameter.</summary>
    public void SetInteger(string name, int value) => Write(name, value);
    /// <summary>An integer parameter's value.</summary>
    public int GetInteger(string name) => (int)Read(name);

    /// <summary>Whether the controller has a parameter of that name.</summary>
    public bool HasParameter(string name) => ParameterType(name) is not null;

    private AnimatorParameterType? ParameterType(string name)
    {
        if (_controller is null) return null;
        var parameters = _controller.Parameters;
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].Name == name) return parameters[i].Type;
        return null;
    }

    private void Write(string name, float value)
    {
        if (ParameterType(name) is null) WarnOnce(name);
        _values[name] = value;
    }

    private float Read(string name)
    {
        if (ParameterType(name) is null) WarnOnce(name);
        return _values.GetValueOrDefault(name);
    }

    private void WarnOnce(string name)
    {
        if (!(_warnedParameters ??= new()).Add(name)) return;
        Log.Warning($"Animator on '{SceneObject.Name}' has no parameter \"{name}\".");
    }

    private void ResetParameters()
    {
        _values.Clear();
        if (_controller is null) return;
        foreach (var p in _controller.Parameters)
            if (p.Type != AnimatorParameterType.Trigger && p.Default != 0) _values[p.Name] = p.Default;
    }
}
