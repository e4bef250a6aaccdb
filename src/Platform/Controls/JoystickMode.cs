namespace Platform.Controls;

/// <summary>Where an on-screen joystick's base sits.</summary>
public enum JoystickMode
{
    /// <summary>Always shown at <see cref="VariableJoystick.FixedPosition"/>.</summary>
    Fixed,
    /// <summary>Appears under the finger where it goes down and stays there until release.</summary>
    Floating,
    /// <summary>Like floating, and the base is dragged along when the finger pulls beyond the ring.</summary>
    Dynamic,
}

/// <summary>Which axes a joystick reports.</summary>
public enum JoystickAxes { Both, Horizontal, Vertical }
