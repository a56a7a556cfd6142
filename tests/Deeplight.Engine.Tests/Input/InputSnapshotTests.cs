/*
 * Checks how input queued on the host becomes the per-frame state read through the static Input
 * class. Events sent between steps are seen only after the next Step, and Down, Up and typed text
 * each last for one frame.
 */
using System.Numerics;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Input;

namespace Deeplight.Engine.Tests.Input;

public class InputSnapshotTests
{
    private static TestHost Host()
    {
        var host = new TestHost(rt => rt.RegisterScene("S", () => { }));
        host.LoadScene("S");
        return host;
    }

    [Fact]
    public void APressAndReleaseInOneFrame_AreAPressNowAndAReleaseNextFrame()
    {
        using var host = Host();
        host.Click(new Vector2(10, 20));
        host.TapKey(Key.Escape);
        host.Step();
        // Press and release were both queued before this step, but the release is held back;
        // otherwise the pointer would never read as held and a quick click could be missed.
        Assert.Equal((true, true, false), (Engine.Input.Input.GetPointerDown(), Engine.Input.Input.GetPointer(), Engine.Input.Input.GetPointerUp()));
        Assert.Equal((true, false), (Engine.Input.Input.GetKeyDown(Key.Escape), Engine.Input.Input.GetKeyUp(Key.Escape)));
        Assert.Equal(new Vector2(10, 20), Engine.Input.Input.PointerPosition);
        host.Step();
        // The held-back release arrives without any new event from the host.
        Assert.Equal((false, false, true), (Engine.Input.Input.GetPointerDown(), Engine.Input.Input.GetPointer(), Engine.Input.Input.GetPointerUp()));
        Assert.Equal((false, true, false), (Engine.Input.Input.GetKeyDown(Key.Escape), Engine.Input.Input.GetKeyUp(Key.Escape), Engine.Input.Input.GetKey(Key.Escape)));
        host.Step();
        Assert.False(Engine.Input.Input.GetPointerUp());
        Assert.False(Engine.Input.Input.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void HeldKeysStayHeldAcrossFrames_AndTypedTextLastsOneFrame()
    {
        using var host = Host();
        host.KeyDown(Key.A);
        host.Type("hé—");
        host.Step();
        Assert.True(Engine.Input.Input.GetKeyDown(Key.A));
        Assert.Equal("hé—", Engine.Input.Input.TypedText);
        // Further frames without events keep the key held but end its Down state and empty the
        // text.
        host.Step(3);
        Assert.True(Engine.Input.Input.GetKey(Key.A));
        Assert.False(Engine.Input.Input.GetKeyDown(Key.A));
        Assert.Equal("", Engine.Input.Input.TypedText);
        host.KeyUp(Key.A);
        host.Step();
        Assert.True(Engine.Input.Input.GetKeyUp(Key.A));
        Assert.False(Engine.Input.Input.GetKey(Key.A));
    }

    [Fact]
    public void TouchPhases_FollowTheTouchIds()
    {
        using var host = Host();
        var phases = new List<string>();
        // Writes one string per frame, with the touches in index order as id:phase; a frame
        // without touches gives an empty string.
        void Record() => phases.Add(string.Join(" ", Enumerable.Range(0, Engine.Input.Input.TouchCount)
            .Select(i => Engine.Input.Input.GetTouch(i)).Select(t => $"{t.FingerId}:{t.Phase}")));

        host.TouchDown(7, new Vector2(1, 1));
        host.Step(); Record();
        host.Step(); Record();
        host.TouchMove(7, new Vector2(5, 5));
        host.TouchDown(9, new Vector2(2, 2));
        // Finger 9 goes down and up within one frame, so it shows Began now and Ended one frame
        // later, as a quick click does.
        host.TouchUp(9, new Vector2(2, 2));
        host.Step(); Record();
        host.TouchUp(7, new Vector2(5, 5));
        host.Step(); Record();
        host.Step(); Record();

        // Finger 9 is at index 1 in the third frame and at index 0 in the fourth, so a touch must
        // be followed by its FingerId and not by its index.
        Assert.Equal(["7:Began", "7:Stationary", "7:Moved 9:Began", "9:Ended 7:Ended", ""], phases);
    }
}
