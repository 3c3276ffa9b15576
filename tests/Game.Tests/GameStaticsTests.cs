using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Skyfowl.Autoplay;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.Title;

namespace Skyfowl.Game.Tests;

/// <summary>
/// Keeps <see cref="GameStatics.Reset"/> honest: every static field of the game assembly is read before a
/// game and after one has been played and the state reset, and any field the reset did not bring back
/// fails the test by name, so a new static cannot be forgotten.
/// </summary>
[Collection("Game statics")]
public sealed class GameStaticsTests
{
    [Fact]
    public void A_played_game_leaves_no_class_wide_state_behind_once_reset()
    {
        GameStatics.Reset();
        var before = Snapshot();

        using (var title = new TitleFixture())
        {
            title.World.Random.Reseed(3);
            var bot = AutoplayBot.Attach(title.World);
            bot.GiveUpAfterSeconds = 20f;
            Assert.True(title.Host.StepUntil(() => GameController.CurrentState == GameController.GameState.Dead, 30 * 120), "the bot never lost");
            title.Host.StepSeconds(2);
            bot.Active = false;
            title.Host.PressKey(Key.Escape);
            title.Host.StepSeconds(1);
        }

        GameStatics.Reset();
        var after = Snapshot();

        var changed = before.Keys.Where(k => before[k] != after[k]).Select(k => $"{k}: {before[k]} -> {after[k]}").ToArray();
        Assert.True(changed.Length == 0, "Not reset:\n" + string.Join("\n", changed));
        Assert.True(before.Count > 20, "the snapshot found almost no statics: " + before.Count);
    }

    /// <summary>Every static field of the game's types (compiler-made caches of lambdas aside), described by value.</summary>
    internal static Dictionary<string, string> Snapshot()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in typeof(GameController).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral) continue;
                result[type.FullName + "." + field.Name] = Describe(field.GetValue(null), depth: 0);
            }
        }

        return result;
    }

    private static string Describe(object? value, int depth) => value switch
    {
        null => "null",
        string s => '"' + s + '"',
        Delegate d => "{" + string.Join(", ", d.GetInvocationList().Select(h => $"{h.Method.DeclaringType?.Name}.{h.Method.Name}@{Identity(h.Target)}")) + "}",
        IEnumerable items when depth == 0 => "[" + string.Join(", ", items.Cast<object?>().Select(i => Describe(i, depth + 1))) + "]",
        _ when value.GetType().IsValueType => value.ToString() ?? "",
        _ => value.GetType().Name + "@" + Identity(value),
    };

    private static string Identity(object? o) => o is null ? "static" : RuntimeHelpers.GetHashCode(o).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
