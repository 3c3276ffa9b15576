using Skyfowl.Autoplay;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Play.Bench;

/// <summary>
/// A player's own turns beside the bot's hunt, again and again: a pause and a resume, lives lost to the
/// walkers while nobody shoots, a game lost and a new one begun from the game-over board. Books the bytes
/// of steady play by what the game is doing, and how many frames of each allocated at all: a cost of
/// every frame shows as nearly every frame, a change of screen as a few.
/// </summary>
internal sealed class JourneyBytes
{
    private const string Turn = """
        until playing
        wait 20
        bot off
        key P
        wait 4
        click ResumeButton
        bot on
        wait 15
        bot off
        wait 20
        bot on
        wait 15
        bot lose
        until dead
        bot on
        until playing

        """;

    private static readonly string[] States = ["playing", "paused", "game over", "menu"];

    private readonly long[] bytes = new long[States.Length];
    private readonly int[] frames = new int[States.Length];
    private readonly int[] allocating = new int[States.Length];
    private int gamesOver;
    private bool wasOver;

    public JourneyBytes(World world)
    {
        // Long enough for any run: the script stops where the run does.
        InputScript.Attach(world, string.Concat(Enumerable.Repeat(Turn, 200)));
    }

    public void Add(World world, long frameBytes)
    {
        int state = GameController.CurrentState switch
        {
            GameController.GameState.Playing => world.Time.TimeScale == 0f ? 1 : 0,
            GameController.GameState.Dead => 2,
            _ => 3,
        };
        frames[state]++;
        bytes[state] += frameBytes;
        if (frameBytes > 0) allocating[state]++;
        if (state == 2 && !wasOver) gamesOver++;
        wasOver = state == 2;
    }

    public void Print()
    {
        Console.WriteLine($"  journey: {gamesOver} games lost and begun again");
        for (int i = 0; i < States.Length; i++)
        {
            Console.WriteLine($"  {States[i]}: {frames[i]} frames, {bytes[i] / (double)Math.Max(1, frames[i]):F2} bytes per frame, {allocating[i]} frames allocated");
        }
    }
}
