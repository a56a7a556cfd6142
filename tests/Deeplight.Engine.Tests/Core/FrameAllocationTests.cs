using Deeplight.Benchmarks;
using Deeplight.Engine.Hosting;

namespace Deeplight.Engine.Tests.Core;

public sealed class FrameAllocationTests
{
    /// <summary>A steady frame makes no garbage, so the game never pauses for the collector while nothing changes.</summary>
    [Fact]
    public void A_steady_state_frame_allocates_nothing()
    {
        using var host = new TestHost(runtime => FrameLoopScene.Register(runtime, objects: 1000));
        host.LoadScene(FrameLoopScene.Name);
        host.Step(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
