/*
 * Draws random values from the current engine's generator, so calls here advance the same source
 * that engine code uses.
 */
using System.Numerics;
using Platform.Scene;

namespace Platform;

/// <summary>The random source of the current engine.</summary>
public static class RandomSource
{
    private static Rng S => Engine.Current.Random;
    public static float Range(float min, float max) => S.Range(min, max);
    /// <summary>
    /// Chosen only when both arguments are ints; Range(0, 1f) takes the float overload.
    /// </summary>
    public static int Range(int min, int max) => S.Range(min, max);
    public static float Value => S.Value;
    public static Vector3 InsideUnitSphere => S.InsideUnitSphere();
}
