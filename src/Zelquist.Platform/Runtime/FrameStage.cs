namespace Zelquist.Platform.Runtime;

/// <summary>Where the frame loop is; Idle between frames.</summary>
public enum FrameStage { Idle, PostedWork, Input, Update, Sequences, Tweens, Draw, EndOfFrame, Release, ScreenLoad }
