namespace Skyfowl.Engine;

/// <summary>The platform conventions <see cref="AppPaths"/> follows; other Unix systems go with Linux's.</summary>
internal enum HostOs
{
    Linux,
    Windows,
    MacOS,
}
