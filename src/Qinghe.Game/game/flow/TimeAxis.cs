namespace Qinghe.Game;

/// <summary>Which of the two comparison photos is meant.</summary>
public enum TimeAxis { before = 0, after = 1 }
