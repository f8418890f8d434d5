using System.Numerics;

namespace Brasshelm.Platform.Rendering;

/// <summary>
/// The particle arrays of one engine's emitters that have gone, kept by size for the next emitter of
/// that size: the shots, blood and dust of a fight make and drop emitters all the time, and each
/// one's arrays would otherwise be made anew on its first frame.
/// </summary>
public sealed class ParticleBuffers
{
    /// <summary>One emitter's arrays, all of one length.</summary>
    internal sealed class Set(int capacity)
    {
        public readonly Vector3[] Pos = new Vector3[capacity], Vel = new Vector3[capacity];
        public readonly float[] Age = new float[capacity], Life = new float[capacity], SizeK = new float[capacity], Size = new float[capacity];
        public readonly Colour[] Col = new Colour[capacity];
    }

    private readonly Dictionary<int, Stack<Set>> _spare = new();

    public static ParticleBuffers Of(Engine engine) => engine.Service<ParticleBuffers>();

    /// <summary>Sets kept for reuse, of every size.</summary>
    public int Kept { get; private set; }

    internal Set Rent(int capacity)
    {
        // The size's stack is made with its first set, on an emitter's first frame, so that giving sets back allocates nothing.
        if (!_spare.TryGetValue(capacity, out var stack)) _spare[capacity] = stack = new Stack<Set>(256);
        if (stack.Count == 0) return new Set(capacity);
        Kept--;
        return stack.Pop();
    }

    internal void Return(Set set)
    {
        if (!_spare.TryGetValue(set.Pos.Length, out var stack)) return;
        stack.Push(set);
        Kept++;
    }
}
