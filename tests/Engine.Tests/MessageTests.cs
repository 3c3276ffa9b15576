/*
 * Checks calls made by method name: who receives a message, which overload is chosen, how
 * arguments are converted and what is logged when nothing fits. Small private behaviours write
 * what they hear into a list handed to them when they are added, and the tests compare that list
 * as a whole. Some tests first call PrepareCallsByName, to show that resolving methods ahead gives
 * the expected results. Routines and delayed calls need host.Step before their output is complete.
 */
using Skyfowl.Engine.Tests.Support;

namespace Skyfowl.Engine.Tests;

public class MessageTests
{
    [Fact]
    public void Send_reaches_the_object_broadcast_its_active_descendants_and_send_to_all_every_loaded_scene()
    {
        using var host = new HeadlessHost();
        var heard = new List<string>();
        var world = host.World;
        var root = Listen(world.CreateObject("Root"), heard);
        var child = Listen(world.CreateObject("Child", root.Transform), heard);
        var hidden = Listen(world.CreateObject("Hidden", root.Transform), heard);
        // Hidden stays in the hierarchy but must be missing from the broadcast and from the send
        // to all.
        hidden.SetActive(false);
        var kept = Listen(world.CreateObject("Kept"), heard);
        world.KeepAlive(kept);

        root.SendMessage("OnVolume", 50f);
        // Separates the three sends in the joined text, so a receiver that heard the wrong one is
        // visible.
        heard.Add("|");
        root.BroadcastMessage("OnVolume", 25f);
        heard.Add("|");
        // An int on purpose: OnVolume takes a float, so the value has to be converted on the way.
        world.Messages.SendToAll("OnVolume", 75);

        Assert.Equal("Root:50 | Root:25 Child:25 | Root:75 Child:75 Kept:75", string.Join(" ", heard));
        Assert.Empty(host.LogCapture.Errors);
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, true, 1)]
    public async Task A_message_nobody_receives_is_silent_unless_a_receiver_is_required(bool required, bool preparedAhead, int expectedErrors)
    {
        using var host = new HeadlessHost();
        // Registered in every row, including those where no error may occur; the count at the end
        // tells them apart.
        host.ExpectError("has no receiver");
        var obj = host.World.CreateObject("Lonely");
        // A type of its own, so that cases left unprepared stay so whatever order the cases run in.
        if (preparedAhead)
        {
            obj.AddComponent<PreparedQuiet>();
            await host.World.PrepareCallsByName(obj.Scene);
        }
        else
        {
            obj.AddComponent<Recorder>();
        }

        obj.SendMessage("OnNothing", null, required);
        host.World.Messages.SendToAll("OnNothing", null, required);

        // Both the send to the object and the send to all report, so a required receiver gives 2
        // errors and an optional one 0.
        Assert.Equal(expectedErrors * 2, host.LogCapture.Errors.Count);
    }

    [Fact]
    public void A_message_with_an_argument_prefers_the_one_parameter_overload_and_private_methods_are_found()
    {
        using var host = new HeadlessHost();
        var heard = new List<string>();
        var obj = host.World.CreateObject("O");
        obj.AddComponent<Overloads>(o => o.Heard = heard);

        obj.SendMessage("Hear");
        // Two methods are named Hear; the argument has to select the one that takes a parameter.
        obj.SendMessage("Hear", "x");
        obj.SendMessage("Secret");

        Assert.Equal(new[] { "none", "one:x", "secret" }, heard);
    }

    [Fact]
    public async Task Methods_resolved_ahead_are_those_a_call_by_name_finds_most_derived_overloads_and_base_privates_included()
    {
        using var host = new HeadlessHost();
        var heard = new List<string>();
        var obj = host.World.CreateObject("O");
        var ahead = obj.AddComponent<Derived>(o => o.Heard = heard);
        await host.World.PrepareCallsByName(obj.Scene);
        // Missing is the one name below that no class declares, and its failure must be the only
        // error.
        host.ExpectError("has no parameterless method named 'Missing'");

        obj.SendMessage("Hear");
        obj.SendMessage("Hear", "x");
        obj.SendMessage("Turn");
        // Declared private in Base. Reflection on the derived type does not return private methods
        // of a base class, so the lookup has to visit the base type too.
        obj.SendMessage("Hidden");
        // One form declared here, the other by the base: each call finds its own.
        obj.SendMessage("Split");
        obj.SendMessage("Split", "y");
        // A delayed call runs during a later step, so its "derived turn" comes last although the
        // messages above were handled at once.
        ahead.Invoke("Turn", 0f);
        ahead.Invoke("Missing", 0f);
        host.Step(2);

        Assert.Equal(new[] { "none", "one:x", "derived turn", "base hidden", "base split", "derived split:y", "derived turn" }, heard);
        Assert.Single(host.LogCapture.Errors);
    }

    /// <summary>
    /// The number rows pin down conversion: 3 becomes 3f and is halved to 1.5, and 2.6 is rounded
    /// to 3 where truncation would give 2. Text that is no number ends as a logged FormatException.
    /// </summary>
    [Theory]
    [InlineData("Answer", null, "answered")]
    [InlineData("Scaled", 3, "scaled 1.5")]
    [InlineData("Scaled", "x", "error: FormatException")]
    [InlineData("Counted", 2.6f, "counted 3")]
    [InlineData("Later", null, "later 0 | later 1")]
    [InlineData("LaterBy", 4, "by 4 | by 8")]
    [InlineData("Throws", null, "error: thrown inside")]
    public void Any_shape_of_method_is_reached_its_argument_converted_its_routine_started_and_its_failure_logged(string name, object? argument, string expected)
    {
        using var host = new HeadlessHost();
        host.ExpectError("Message '" + name + "'");
        var heard = new List<string>();
        var obj = host.World.CreateObject("O");
        obj.AddComponent<Shapes>(o => o.Heard = heard);

        obj.SendMessage(name, argument);
        // Gives a started routine the frames it needs to get past its yield; "later 1" and "by 8"
        // are missing until then.
        host.Step(2);

        // The "error: " prefix marks rows that must fail: nothing is heard, and the rest of the
        // text must occur in the single logged error.
        if (expected.StartsWith("error: ", StringComparison.Ordinal))
        {
            Assert.Empty(heard);
            Assert.Contains(expected["error: ".Length..], Assert.Single(host.LogCapture.Errors).Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(expected, string.Join(" | ", heard));
            Assert.Empty(host.LogCapture.Errors);
        }
    }

    /// <summary>
    /// Returns the object so that creating it and attaching the listener fit in one expression.
    /// </summary>
    private static GameObject Listen(GameObject obj, List<string> heard)
    {
        obj.AddComponent<VolumeListener>(l => l.Heard = heard);
        return obj;
    }

    private sealed class VolumeListener : Behaviour
    {
        public List<string> Heard = new();

        public void OnVolume(float percent) => Heard.Add($"{Name}:{percent}");
    }

    /// <summary>
    /// Supplies what a derived type can hide from a lookup: a virtual method to override, a private
    /// one, and one form of an overloaded name.
    /// </summary>
    private class Base : Behaviour
    {
        public List<string> Heard = new();

        public virtual void Turn() => Heard.Add("base turn");

        private void Hidden() => Heard.Add("base hidden");

        public void Split() => Heard.Add("base split");
    }

    private sealed class Derived : Base
    {
        public void Hear() => Heard.Add("none");

        public void Hear(object value) => Heard.Add($"one:{value}");

        public override void Turn() => Heard.Add("derived turn");

        /// <summary>
        /// Adds a form with a parameter beside the parameterless one in Base, so a lookup that
        /// stopped at the first type declaring Split would miss a call without an argument.
        /// </summary>
        public void Split(object value) => Heard.Add($"derived split:{value}");
    }

    /// <summary>
    /// Each method has a different signature. The bool and string results show that a return value
    /// does not prevent a call, while an IEnumerator result has to be run as a routine.
    /// </summary>
    private sealed class Shapes : Behaviour
    {
        public List<string> Heard = new();

        public bool Answer()
        {
            Heard.Add("answered");
            return true;
        }

        public string Scaled(float by)
        {
            // Formatted with the invariant culture, so that 1.5 has a point on every machine.
            Heard.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"scaled {by / 2}"));
            return "done";
        }

        public void Counted(int count) => Heard.Add($"counted {count}");

        public System.Collections.IEnumerator Later()
        {
            Heard.Add("later 0");
            yield return null;
            Heard.Add("later 1");
        }

        public System.Collections.IEnumerator LaterBy(int step)
        {
            Heard.Add($"by {step}");
            yield return null;
            Heard.Add($"by {step * 2}");
        }

        public void Throws() => throw new InvalidOperationException("thrown inside");
    }

    /// <summary>
    /// Has a method, but not the one sent, so preparation has something to resolve and OnNothing
    /// still finds no receiver.
    /// </summary>
    private sealed class PreparedQuiet : Behaviour
    {
        public void OnSomething()
        {
        }
    }

    private sealed class Overloads : Behaviour
    {
        public List<string> Heard = new();

        public void Hear() => Heard.Add("none");

        public void Hear(object value) => Heard.Add($"one:{value}");

        /// <summary>
        /// Private and on the component's own type, unlike Hidden in Base.
        /// </summary>
        private void Secret() => Heard.Add("secret");
    }
}
