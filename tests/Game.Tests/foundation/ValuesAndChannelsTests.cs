/*
 * Covers the shared value assets and event channels through which components communicate. A value
 * takes its content from a constant, a runtime default or a stored preference, and notifies its
 * listeners on change. Channels pass events to listener components, which run a general action and
 * then a matching case. Build creates those components ready configured, and a second class checks
 * what scene loads do to value assets held as resources.
 */
using System.Numerics;
using Quarnel.Core;
using Quarnel.Core.Events;
using Quarnel.Core.Values;
using Quarnel.Engine;
using EventMessage = Quarnel.Core.Events.Message;

namespace Quarnel.Game.Tests;

public class ValuesAndChannelsTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Setting_the_current_value_notifies_nobody_and_writes_no_preference()
    {
        var asset = new IntValue { type = GenericValue<int>.Type.Preference, key = "Volume", defaultValue = 3 };
        var heard = new List<int>();
        asset.OnChange += heard.Add;

        // The asset already reads 3 from its default, so assigning 3 is no change: no event is
        // raised and the key stays absent. Assigning 4 does both.
        asset.Value = 3;
        Assert.Empty(heard);
        Assert.False(PlayerPrefs.HasKey("Volume"));

        asset.Value = 4;
        Assert.Equal([4], heard);
        Assert.Equal(4, PlayerPrefs.GetInt("Volume"));
        Assert.Equal(4, (int)asset);
    }

    [Fact]
    public void A_preference_boolean_reads_its_default_and_stores_one_for_true()
    {
        var asset = new BoolValue { type = GenericValue<bool>.Type.Preference, key = "Tips", defaultValue = true };

        Assert.True(asset.Value);
        // Going through false makes the second assignment a real change. The stored entry stays
        // even though it equals the default again, and the fallback of -1 would reveal a missing
        // key.
        asset.Value = false;
        asset.Value = true;

        Assert.Equal(PlayerPrefsKeys.True, PlayerPrefs.GetInt("Tips", -1));
    }

    [Fact]
    public void A_vector_with_a_missing_component_key_reads_the_whole_default()
    {
        // The y key is left out. The result is (9, 9, 9) and not a mix such as (1, 9, 3), so a
        // half-written vector is not used.
        PlayerPrefs.SetFloat("Cam.x", 1);
        PlayerPrefs.SetFloat("Cam.z", 3);
        var asset = new Vector3Value { type = GenericValue<Vector3>.Type.Preference, key = "Cam", defaultValue = new Vector3(9, 9, 9) };

        Assert.Equal(new Vector3(9, 9, 9), asset.Value);

        asset.Value = new Vector3(1, 2, 3);
        // A second asset with the same key and no default proves that the three parts were stored,
        // as it shares no memory with the first.
        var reread = new Vector3Value { type = GenericValue<Vector3>.Type.Preference, key = "Cam" };
        Assert.Equal(new Vector3(1, 2, 3), reread.Value);
    }

    [Fact]
    public void Enabling_follows_the_type_and_a_preference_without_storage_is_not_implemented()
    {
        Assert.Equal("c", new StringValue { type = GenericValue<string>.Type.Constant, constant = "c", defaultValue = "d" }.Value);
        var runtime = new StringValue { type = GenericValue<string>.Type.Runtime, constant = "c", defaultValue = "d" };
        Assert.Equal("d", runtime.Value);
        runtime.Value = "changed";
        // Enabling discards the runtime change and returns to the default.
        runtime.OnEnable();
        Assert.Equal("d", runtime.Value);
        // The serialized flag makes the asset use its constant, and its type has become Constant
        // by the time it is read.
        var serialized = new StringValue { serialized = true, constant = "c", defaultValue = "d" };
        Assert.Equal("c", serialized.Value);
        Assert.Equal(GenericValue<string>.Type.Constant, serialized.type);

        var plain = new GenericValue<DateTime> { type = GenericValue<DateTime>.Type.Preference, key = "When" };
        // The generic base has no way to store a DateTime, and this surfaces when the value is
        // read, not when the asset is created.
        Assert.Throws<NotImplementedException>(() => plain.Value);
    }

    [Fact]
    public void A_value_listener_fires_on_enabling_when_asked_and_on_each_change_while_enabled()
    {
        var asset = new FloatValue { defaultValue = 0.5f };
        var heard = new List<float>();
        var listener = Build<FloatValueListener>(l =>
        {
            l.value = asset;
            l.invokeOnEnable = true;
            l.action.AddListener(heard.Add);
        });

        Assert.Equal([0.5f], heard);
        asset.Value = 0.75f;
        // While disabled the listener misses the change to 1, so the log ends at 0.75.
        listener.Enabled = false;
        asset.Value = 1f;

        Assert.Equal([0.5f, 0.75f], heard);
    }

    [Fact]
    public void An_event_listener_runs_its_action_then_only_the_first_matching_case()
    {
        var channel = new IntEventChannel();
        var log = new List<string>();
        SceneAction Say(string text)
        {
            var action = new SceneAction();
            action.AddListener(() => log.Add(text));
            return action;
        }
        Build<IntEventListener>(l =>
        {
            l.eventChannel = channel;
            l.action!.AddListener(v => log.Add($"got {v}"));
            l.cases =
            [
                new() { value = 1, action = Say("first one") },
                new() { value = 1, action = Say("second one") },
                new() { value = 2 },
                new() { value = 2, action = Say("unreachable two") },
            ];
        });

        // The value 1 matches two cases and runs the first. For 2 the first match has no action,
        // yet it still ends the search, so the later case is not reached. For 3 no case matches
        // and the general action runs alone.
        channel.RaiseEvent(1);
        channel.RaiseEvent(2);
        channel.RaiseEvent(3);

        Assert.Equal(["got 1", "first one", "got 2", "got 3"], log);
    }

    [Fact]
    public void Messages_match_by_identity()
    {
        var channel = new MessageEventChannel();
        var open = new EventMessage { name = "open" };
        var hits = 0;
        var matched = new SceneAction();
        matched.AddListener(() => hits++);
        Build<MessageEventListener>(l =>
        {
            l.eventChannel = channel;
            l.cases = [new() { value = open, action = matched }];
        });
        var trigger = Build<MessageEventTrigger>(t => t.eventChannel = channel);

        // This message has the right name but is another object, so it matches no case. Raising
        // the very instance held by the case gives the single hit.
        trigger.RaiseEvent(new EventMessage { name = "open" });
        trigger.RaiseEvent(open);

        Assert.Equal(1, hits);
    }

    [Fact]
    public void The_menu_channel_raises_when_the_last_overlay_closes()
    {
        var menu = new Events.MenuEventChannel();
        var raised = 0;
        menu.onEventRaised += () => raised++;

        // The count goes 1, 2, 1, 0, and the event is raised on reaching 0. One more Remove takes
        // it to -1 without a second event, since the count is not held at zero; Reset brings it
        // back to 0.
        menu.Add();
        menu.Add();
        menu.Remove();
        Assert.Equal(0, raised);
        Assert.True(menu.Busy);
        menu.Remove();
        Assert.Equal(1, raised);
        Assert.False(menu.Busy);
        menu.Remove();
        Assert.Equal(1, raised);
        Assert.Equal(-1, menu.overlays);
        menu.Reset();
        Assert.Equal(0, menu.overlays);
    }

    /// <summary>
    /// Adds the component inside a template factory so that configure runs before the component is
    /// enabled. The listener test depends on this order: invokeOnEnable and its action must be set
    /// when enabling happens. The factory runs during Instantiate, which fills the captured
    /// variable before it is returned.
    /// </summary>
    private static T Build<T>(Action<T> configure) where T : Behaviour, new()
    {
        T? component = null;
        new Template(typeof(T).Name, () =>
        {
            var go = new GameObject(typeof(T).Name);
            component = go.AddComponent<T>();
            configure(component);
            return go;
        }).Instantiate();
        return component!;
    }
}

/// <summary>Value assets loaded through the engine's resources start over at every scene load that replaces the scenes.</summary>
public class ValueAssetEnableTests : IDisposable
{
    private readonly GameTestHost _host = new();

    /// <summary>
    /// Two scenes are needed, one to start from and one whose load is tested.
    /// </summary>
    public ValueAssetEnableTests()
    {
        SceneManager.Register(new SceneDefinition("ValueAssetsA", _ => new GameObject("a")));
        SceneManager.Register(new SceneDefinition("ValueAssetsB", _ => new GameObject("b")));
    }

    public void Dispose()
    {
        // Registrations are static, so the three assets are removed before the host is disposed.
        Resources.Unregister("Values/Laps");
        Resources.Unregister("Values/Volume");
        Resources.Unregister("Values/Title");
        _host.Dispose();
    }

    [Theory]
    [InlineData(LoadSceneMode.Single, true)]
    [InlineData(LoadSceneMode.Additive, false)]
    public void A_scene_load_enables_loaded_value_assets_again(LoadSceneMode mode, bool startsOver)
    {
        Resources.Register("Values/Laps", new IntValue { type = GenericValue<int>.Type.Runtime, defaultValue = 3 });
        Resources.Register("Values/Volume", new IntValue { type = GenericValue<int>.Type.Preference, key = "Volume", defaultValue = 5 });
        Resources.Register("Values/Title", new StringValue { type = GenericValue<string>.Type.Runtime, serialized = true, constant = "Quarnel", defaultValue = "" });
        var laps = Resources.Load<IntValue>("Values/Laps")!;
        var volume = Resources.Load<IntValue>("Values/Volume")!;
        var title = Resources.Load<StringValue>("Values/Title")!;
        SceneManager.LoadScene("ValueAssetsA");
        _host.Frames(2);
        laps.Value = 9;
        // Writes the preference behind the asset's back. The asset keeps the 5 it has already read
        // until it is enabled again, which makes the second enabling visible.
        PlayerPrefs.SetInt("Volume", 7);

        SceneManager.LoadScene("ValueAssetsB", mode);
        _host.Frames(2);

        // A single load enables the assets again: laps falls from 9 to its default 3 and volume
        // picks up the stored 7. An additive load leaves them at 9 and 5. The title holds its
        // constant in both modes.
        Assert.Equal(startsOver ? 3 : 9, laps.Value);
        Assert.Equal(startsOver ? 7 : 5, volume.Value);
        Assert.Equal("Quarnel", title.Value);
        Assert.Equal(GenericValue<string>.Type.Constant, title.type);
    }
}
