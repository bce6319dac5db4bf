/*
 * Checks that a component in the scene hears the application's pause state only when it changes:
 * calls with true, true and false reach the attached probe as true, false, while a component on a
 * detached object hears nothing.
 */
using MiniGameHub.Engine;

namespace MiniGameHub.Tests.Engine;

public class ApplicationPauseTests
{
    private sealed class PauseProbe : Component
    {
        public readonly List<bool> Seen = new();
        protected override void OnApplicationPaused(bool paused) => Seen.Add(paused);
    }

    [Fact]
    public void Components_hear_each_change_of_the_pause_state_once()
    {
        var runtime = new Runtime();
        var probe = new SceneObject("probe").AddComponent<PauseProbe>();
        var never = SceneObject.CreateDetached("detached").AddComponent<PauseProbe>();

        runtime.SetApplicationPaused(true);
        runtime.SetApplicationPaused(true);
        runtime.SetApplicationPaused(false);

        Assert.Equal(new[] { true, false }, probe.Seen);
        Assert.Empty(never.Seen);
        Assert.False(runtime.ApplicationPaused);
    }
}
