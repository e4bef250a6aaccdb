using System.Numerics;

namespace Platform.Animation;

/// <summary>One pose of the humanoid: a turn of each bone away from its rest rotation, and a shift of the hips.</summary>
public sealed class HumanoidPose
{
    public readonly Quaternion[] Rotations = new Quaternion[HumanBones.Count];
    /// <summary>Hips shift from rest, in the character's own frame.</summary>
    public Vector3 HipsOffset;

    public HumanoidPose() => Reset();

    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    /// <summary>Sets a bone's turn from Euler degrees (z, then x, then y).</summary>
    public void Set(HumanBone bone, float x, float y, float z) => Rotations[(int)bone] = Mathx.FromEuler(x, y, z);

    public Quaternion this[HumanBone bone] => Rotations[(int)bone];

    /// <summary>Starts a weighted blend: zero everywhere.</summary>
    internal void ClearForBlend()
    {
        Array.Fill(Rotations, default);
        HipsOffset = Vector3.Zero;
    }

    /// <summary>Adds <paramref name="weight"/> × <paramref name="pose"/>; quaternions are kept in one hemisphere so they blend the short way.</summary>
    internal void Accumulate(HumanoidPose pose, float weight)
    {
        for (int i = 0; i < Rotations.Length; i++)
        {
            var q = pose.Rotations[i];
            if (q.W < 0f) q = Quaternion.Negate(q);
            var acc = Rotations[i];
            Rotations[i] = new Quaternion(acc.X + q.X * weight, acc.Y + q.Y * weight, acc.Z + q.Z * weight, acc.W + q.W * weight);
        }
        HipsOffset += pose.HipsOffset * weight;
    }

    /// <summary>Ends a blend: every accumulated rotation back to unit length.</summary>
    internal void FinishBlend()
    {
        for (int i = 0; i < Rotations.Length; i++)
        {
            var q = Rotations[i];
            Rotations[i] = q.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
        }
    }
}
