/// <summary>Trails a target in the horizontal plane at the x and z distances it had before its first frame.</summary>
using Platform.Scene;

public sealed class CameraFollow : Behaviour
{
    public Transform? target;
    internal float XOffset;
    internal float ZOffset;

    protected override void OnStart()
    {
        var own = Transform.Position;
        var t = target!.Position;
        XOffset = own.X - t.X;
        ZOffset = own.Z - t.Z;
    }

    protected override void OnUpdate()
    {
        float t = Math.Clamp(Engine.Clock.DeltaTime * 20f, 0f, 1f);
        var p = Transform.Position;
        var tp = target!.Position;
        var goal = new Vector3(tp.X + XOffset, p.Y, tp.Z + ZOffset);
        Transform.Position = p + (goal - p) * t;
    }
}
