namespace Qinghe.Game;

/// <summary>Where the corn tool is with the corn it works: searching, the knife, the tweezers.</summary>
public enum StepNum { Step1 = 0, Step2 = 1, Step3 = 2 }
