namespace Skyfowl.Engine;

/// <summary>One behaviour that a named tween callback reaches, with the compiled call to make on it.</summary>
internal readonly struct CallbackBinding
{
    public CallbackBinding(Behaviour receiver, Action<Behaviour>? plain, Delegate? withValue)
    {
        Receiver = receiver;
        Plain = plain;
        WithValue = withValue;
    }

    public Behaviour Receiver { get; }

    /// <summary>The parameterless method, used when there is no method taking the value.</summary>
    public Action<Behaviour>? Plain { get; }

    /// <summary>An <c>Action&lt;Behaviour, T&gt;</c> for the tween's value type T.</summary>
    public Delegate? WithValue { get; }
}
