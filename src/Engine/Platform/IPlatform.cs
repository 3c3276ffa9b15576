namespace Skyfowl.Engine;

/// <summary>What the world asks of the machine it runs on: a window (or none), input and the device.</summary>
public interface IPlatform
{
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    PixelRect SafeArea { get; }

    string DeviceModel { get; }

    /// <summary>Writes this frame's input into <paramref name="input"/>: held state and the edges seen since the last poll.</summary>
    void PollInput(InputFrame input);

    /// <summary>Hands an address to the platform (a browser, a store); false when it could not.</summary>
    bool OpenUrl(string url);
}
