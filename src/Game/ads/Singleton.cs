using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>The ad components' one-per-run rule: the first survives scene loads, a later copy destroys its object.</summary>
internal static class Singleton
{
    /// <summary>True when <paramref name="self"/> is now the live one; false when it was a copy and is going.</summary>
    public static bool Claim<T>(ref T? instance, T self) where T : Behaviour
    {
        if (instance is { IsDestroyed: false } && instance != self)
        {
            self.Destroy(self.GameObject);
            return false;
        }

        instance = self;
        self.World.KeepAlive(self.GameObject);
        return true;
    }

    public static void Release<T>(ref T? instance, T self) where T : Behaviour
    {
        if (instance == self) instance = null;
    }
}
