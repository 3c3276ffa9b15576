namespace Skyfowl.Engine; internal static class Placeholder { }
