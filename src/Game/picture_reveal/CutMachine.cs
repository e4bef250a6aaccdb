/// <summary>Keeps the cutting machine pointed at the steering point.</summary>
using Platform.Scene;

public sealed class CutMachine : Behaviour
{
    /// <summary>The steering point the machine aims at.</summary>
    public Transform? cutFellow;

    protected override void OnUpdate()
    {
        if (cutFellow == null) return;
        Transform.LookAt(cutFellow.Position, Vector3.UnitY);
    }
}
