namespace Skyfowl.Engine.Tests.UI;

/// <summary>Counts what UI handlers call on it.</summary>
public sealed class Receiver : Behaviour
{
    public int Fired;
    public List<float> Values = new();

    public void Fire() => Fired++;

    public void Volume(float value) => Values.Add(value);

    public void Broken(int wrongType) => Fired += wrongType;
}
