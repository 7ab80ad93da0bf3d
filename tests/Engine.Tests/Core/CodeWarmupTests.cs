using System.Runtime;
using System.Runtime.CompilerServices;

namespace Glossworks.Engine.Tests.Core;

public class CodeWarmupTests
{
    public interface IShape { float Size { get; } }

    public sealed class Square : IShape { public float Size => 2f; }

    public struct Pair { public int A, B; }

    public sealed class Slots<T> where T : struct
    {
        private readonly T[] items = new T[4];

        [MethodImpl(MethodImplOptions.NoInlining)]
        public T Get(int i) => items[i];
    }

    // Two types alike to the letter: the warmup is given the first only, and the second shows a first call compiles.
    public sealed class Warmed
    {
        public readonly Slots<Pair> Slots = new();

        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Twice(int x) => x * 2;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static float SizeOf<T>(T shape) where T : IShape => shape.Size;
    }

    public sealed class Cold
    {
        public readonly Slots<(Pair, Pair)> Slots = new();

        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Twice(int x) => x * 2;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static float SizeOf<T>(T shape) where T : IShape => shape.Size;
    }

    private static long Compiled() => JitInfo.GetCompiledMethodCount(currentThread: true);

    [Fact]
    public void PreparedMethodsAreNotCompiledAtTheirFirstCall()
    {
        var result = CodeWarmup.Prepare(new[] { typeof(Warmed), typeof(Square) });
        Assert.True(result.Prepared >= 4, $"prepared {result.Prepared}");
        var square = new Square();
        float size = square.Size;

        // A plain method, a generic method shared by every reference type, and a generic type closed over a
        // value type by a field: each has its own body to compile.
        long before = Compiled();
        var warmed = new Warmed();
        int sum = warmed.Twice(3) + warmed.Slots.Get(1).A + (int)Warmed.SizeOf(square);
        long warmedCompiled = Compiled() - before;

        before = Compiled();
        var cold = new Cold();
        int coldSum = cold.Twice(3) + cold.Slots.Get(1).Item1.A + (int)Cold.SizeOf(square);
        long coldCompiled = Compiled() - before;

        Assert.Equal(sum, coldSum);
        Assert.Equal(2f, size);
        Assert.Equal(0, warmedCompiled);
        // The constructors, the method, the slot type's constructor and getter, and the shared generic body.
        Assert.True(coldCompiled >= 4, $"the cold twin compiled {coldCompiled} methods at its first calls");
    }

    [Fact]
    public void TheWarmupOfAWholeAssemblyPassesOverWhatCannotBeCompiledAhead()
    {
        var result = CodeWarmup.Prepare(typeof(Jitter2.World).Assembly);
        Assert.True(result.Prepared > 1000, $"prepared {result.Prepared}");
        Assert.True(result.Skipped > 0, "the library's struct-constrained generic methods are left to their first call");
    }
}
