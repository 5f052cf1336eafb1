using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quelvar.Engine;

/// <summary>
/// What the trigger pass last found around one collider: the colliders whose tree boxes met a box grown a little
/// around the collider's path, in trees that have not changed since. A crowd pressed on a barricade moves a fraction
/// of a millimetre a step; while its path stays inside that box and a tree's leaves are as they were, the step's
/// candidates from that tree are those kept here whose leaf boxes meet the path, the same ones a walk down the tree
/// gives. Trees changed since are looked in afresh. Kept by collider slot beside <see cref="PhysicsSystem.StepEntries"/>.
/// </summary>
internal struct CandidateCache
{
    public const int Capacity = 6;

    [InlineArray(Capacity)]
    public struct Found
    {
        private Collider? _first;
    }

    public Vector3 Min, Max;   // the box looked in
    public long Clock;         // the trees' change count when it was looked in
    public uint Solid, Trigger;   // the layers whose solid and trigger trees it looked in
    public int Count;
    public int LookedInStep;
    public bool Valid;
    public Found Colliders;

    public readonly bool Covers(Vector3 min, Vector3 max) =>
        Min.X <= min.X && Min.Y <= min.Y && Min.Z <= min.Z && Max.X >= max.X && Max.Y >= max.Y && Max.Z >= max.Z;
}
