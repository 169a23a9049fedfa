/*
 * Sends Sample a message by method name in a bare world without a rating prompt, and checks that
 * the failure inside the method becomes one logged error instead of an exception.
 */
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Ads;

namespace HollowHouse.Game.Tests.Ads;

public class ServiceFailuresTests
{
    [Theory]
    [InlineData(nameof(Sample.IncreaseEvent))]
    [InlineData(nameof(Sample.ShowRatePopup))]
    public void A_failing_service_call_is_swallowed_with_one_error_line_naming_it(string operation)
    {
        // No rating prompt in this world: the call into it fails.
        Sample? sample = null;
        // The variable is filled when the host loads the scene, hence the ! below.
        using var host = new HeadlessHost(new SceneList().Add("Bare", w => sample = w.CreateObject("Buttons").AddComponent<Sample>()));
        host.Step();

        sample!.Object.SendMessage(operation);

        var errors = host.Log.Recent.Where(l => l.IsError).Select(l => l.Text).ToList();
        var line = Assert.Single(errors);
        Assert.StartsWith(operation + ": the service failed and the game goes on", line);
    }
}
