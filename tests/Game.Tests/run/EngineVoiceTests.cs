/*
 * Checks the pitch and loop volumes that the engine voice derives from throttle, wheel speed,
 * climb, ground contact and ground speed. The voice carries state from one update to the next, so
 * the tests first let it settle and then compare settled voices, or change one input and watch it
 * move. No host is needed because the tests pass the time step in themselves.
 */
namespace Quarnel.Game.Tests.Run;

public sealed class EngineVoiceTests
{
    private const float Dt = 1f / 60f;

    /// <summary>The voice after two seconds of one steady situation.</summary>
    private static EngineVoice Settled(bool pulling, float wheelSpeed, float climb, bool onGround, float groundSpeed)
    {
        var voice = new EngineVoice();
        // 120 updates of 1/60 s make the two seconds, enough for the smoothing to die away before
        // voices are compared.
        for (var i = 0; i < 120; i++)
        {
            voice.Update(Dt, pulling, wheelSpeed, climb, onGround, groundSpeed);
        }
        return voice;
    }

    [Fact]
    public void A_climb_sounds_higher_and_rougher_than_cruising_which_beats_free_spinning_wheels_and_coasting()
    {
        var climbing = Settled(pulling: true, wheelSpeed: 0.6f, climb: 0.35f, onGround: true, groundSpeed: 0.5f);
        var cruising = Settled(pulling: true, wheelSpeed: 0.95f, climb: 0, onGround: true, groundSpeed: 0.95f);
        var airborne = Settled(pulling: true, wheelSpeed: 1f, climb: 0, onGround: false, groundSpeed: 0.9f);
        var coasting = Settled(pulling: false, wheelSpeed: 0.7f, climb: 0, onGround: true, groundSpeed: 0.7f);

        Assert.True(climbing.Pitch > cruising.Pitch, $"climb {climbing.Pitch:0.00} vs cruise {cruising.Pitch:0.00}");
        Assert.True(cruising.Pitch > airborne.Pitch, $"cruise {cruising.Pitch:0.00} vs wheels spinning free {airborne.Pitch:0.00}");
        Assert.True(airborne.Pitch > coasting.Pitch, $"free wheels {airborne.Pitch:0.00} vs coasting {coasting.Pitch:0.00}");
        Assert.True(climbing.HighVolume > cruising.HighVolume && cruising.HighVolume > airborne.HighVolume, "the rasp follows the load");
        Assert.True(coasting.IdleVolume > coasting.HighVolume, "coasting is mostly the idle loop");
    }

    [Fact]
    public void Releasing_the_throttle_lets_the_revs_fall_back_gradually()
    {
        var voice = Settled(pulling: true, wheelSpeed: 0.9f, climb: 0.2f, onGround: true, groundSpeed: 0.8f);
        var pulling = voice.Pitch;
        // Only the throttle changes here; the other inputs stay as they were in the settled state,
        // so the fall in pitch comes from the release alone.
        voice.Update(Dt, false, 0.9f, 0.2f, true, 0.8f);
        var justReleased = voice.Pitch;
        for (var i = 0; i < 120; i++)
        {
            voice.Update(Dt, false, 0.9f, 0.2f, true, 0.8f);
        }
        Assert.InRange(justReleased, voice.Pitch, pulling);
        // The first frame may take less than half of the whole fall. This also fails if the pitch
        // does not fall at all, since 0 is not less than 0.
        Assert.True(pulling - justReleased < (pulling - voice.Pitch) / 2, "no jump to idle in one frame");
    }
}
