/*
 * Checks that GpuCache ties a copy to the life of its key: sweeping releases the copy of a
 * collected mesh and keeps that of a live one.
 */
using System.Runtime.CompilerServices;
using Engine.Geometry;
using Engine.Rendering.Gpu;

namespace Engine.Tests.Rendering;

public sealed class GpuCacheTests
{
    private sealed class Copy
    {
        public bool Released;
    }

    [Fact]
    public void CopiesOfCollectedObjectsAreReleasedAndLiveOnesKept()
    {
        var cache = new GpuCache<Mesh, Copy>(static c => c.Released = true);
        var kept = new Mesh("kept");
        var keptCopy = cache.For(kept);
        Assert.Same(keptCopy, cache.For(kept));
        var droppedCopy = AddDropped(cache);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (int i = 0; i < 300; i++) cache.Sweep();
        Assert.True(droppedCopy.Released);
        Assert.False(keptCopy.Released);
        Assert.Equal(1, cache.Count);
        GC.KeepAlive(kept);
    }

    /// <summary>
    /// Inlined, the new mesh could stay referenced from the test's own stack frame, and GC.Collect
    /// would then not collect it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Copy AddDropped(GpuCache<Mesh, Copy> cache) => cache.For(new Mesh("dropped"));
}
