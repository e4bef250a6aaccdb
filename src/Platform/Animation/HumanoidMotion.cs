namespace Platform.Animation;

/// <summary>The looping motions of the procedural humanoid.</summary>
public enum HumanoidMotion { Idle, WalkForward, WalkBackward, Wait, Dance }
