using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>An empty marker on the straightening symptom's parts.</summary>
public sealed class Orthotics_tag : Behaviour { }
