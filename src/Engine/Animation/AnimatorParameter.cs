/*
 * Holds one parameter's name, kind and defaults, fixed at construction; Float parameters take
 * theirs from DefaultFloat, the other kinds from DefaultInt.
 */
namespace Skyfowl.Engine;

internal sealed class AnimatorParameter
{
    public AnimatorParameter(string name, ParameterKind kind, float defaultFloat, int defaultInt)
    {
        Name = name;
        Kind = kind;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
    }

    public string Name { get; }

    public ParameterKind Kind { get; }

    public float DefaultFloat { get; }

    /// <summary>Bools and triggers are held as 0 or 1.</summary>
    public int DefaultInt { get; }
}
