namespace Platform.Animation;

/// <summary>A limb end that inverse kinematics can pin to a position.</summary>
public enum AvatarGoal { LeftHand, RightHand }

/// <summary>A middle joint whose bend inverse kinematics can steer toward a point.</summary>
public enum AvatarHint { LeftElbow, RightElbow }
