using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Deeplight.Engine.Physics;

/// <summary>
/// Arrays read a 256-bit vector at a time: their width, their lengths rounded up to whole
/// vectors (so a load at any multiple of the width below the count stays inside), and the load.
/// </summary>
internal static class VectorLanes
{
    public const int Width = 8;   // 32-bit lanes in a 256-bit vector

    public static int WholeVectors(int count) => (count + Width - 1) / Width * Width;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Load(float[] values, int at)
        => Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(values), (nuint)at);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<int> Load(int[] values, int at)
        => Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(values), (nuint)at);
}
