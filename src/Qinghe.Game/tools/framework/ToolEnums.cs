namespace Qinghe.Game;

public enum OperationMode { None = 0, PressDown = 1, Move = 2, LiftUp = 3 }

/// <summary>Which side of the vertical axis through the world origin the tool is on.</summary>
public enum ToolOperationPos { LeftFace = 0, RightFace = 1 }

public enum MouseDirection { Null = 0, Left = 1, Right = 2, Up = 3, Down = 4 }
