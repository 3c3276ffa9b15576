/*
 * Holds shared name constants, which the compiler copies into dependent assemblies, so rebuild
 * those after changes.
 */
namespace Skyfowl.Core;

public static class GameInfo
{
    public const string ProductName = "Skyfowl";
    public const string FirstSceneName = "FirstScene";
}
