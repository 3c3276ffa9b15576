/*
 * Checks that HeadlessHost turns errors logged during its lifetime into a test failure when it is
 * disposed. Each case provokes one kind of log entry, steps the host, then captures what Dispose
 * throws and compares it with the declared fragments.
 */
namespace Skyfowl.Engine.Tests;

public class HeadlessHostTests
{
    /// <summary>
    /// Its exception does not escape Step; it has to show up as a logged error for the host to
    /// count it.
    /// </summary>
    private sealed class Faulty : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("swallowed by the frame");
    }

    public static TheoryData<string, string[], bool> Cases() => new()
    {
        // What the test does, the error fragments it declares, whether disposing the host fails it.
        { "exception in a step", [], true },
        { "exception in a step", ["swallowed by the frame"], false },
        { "exception in a step", ["some other fault"], true },
        { "error line", [], true },
        { "error line", ["Seen"], false },
        { "warning line", [], false },
        { "nothing", [], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_error_logged_while_the_host_runs_fails_the_test_unless_it_was_declared(string what, string[] expected, bool fails)
    {
        // Made before the switch, because the log cases write at once and the host has to be
        // listening by then.
        var host = new HeadlessHost(expectedErrors: expected);
        switch (what)
        {
            case "exception in a step":
                host.World.CreateObject("Faulty").AddComponent<Faulty>();
                break;
            case "error line":
                Log.Error("Seen by nobody");
                break;
            case "warning line":
                Log.Warning("Only a warning");
                break;
        }

        host.Step(2);
        // Dispose is the call under test, so there is no using here: its exception must be caught
        // and examined. A declared fragment matches part of a message, as "Seen" does for "Seen by
        // nobody".
        var failure = Record.Exception(host.Dispose);

        if (!fails)
        {
            Assert.Null(failure);
            return;
        }

        var unexpected = Assert.IsType<UnexpectedErrorsException>(failure);
        Assert.NotEmpty(unexpected.Errors);
        Assert.Contains(unexpected.Errors[0].Message, unexpected.Message, StringComparison.Ordinal);
        // The host still cleaned up before it failed the test.
        Assert.False(Directory.Exists(host.PreferencesFolder));
    }
}
