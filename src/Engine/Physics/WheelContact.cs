using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>What one wheel found under it in the current step, and the tyre impulses solved so far.</summary>
internal struct WheelContact
{
    public bool Grounded;
    public Vector3 Point;          // tread on the ground, world
    public Vector3 Normal;         // ground normal
    public Vector3 Arm;            // Point − centre of mass
    public Vector3 Forward, Side;  // in the ground plane; Side points to the wheel's right
    public JBody? Ground;          // the ground's body when it can move
    public float Compression;      // metres from full extension; above the travel the bump stop works
    public float LoadImpulse;      // N·s pressed into the ground this step

    public Vector3 TurnNormal, TurnForward, TurnSide; // angular velocity per unit impulse along each axis
    public float InvMassNormal, InvMassForward, InvMassSide; // the body's inverse effective mass at the tread
    public float InvMassSpin;      // forward inverse mass including the spinning wheel

    public bool HoldForward, HoldSide;
    public float BiasForward, BiasSide;  // velocities pulling the tread back to its anchor
    public float LowForward, HighForward; // impulse range a held wheel can take (brake and grip)
    public float ImpulseForward, ImpulseSide;
}
