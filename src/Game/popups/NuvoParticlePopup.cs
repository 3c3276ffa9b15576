using Skyfowl.Engine;

namespace Skyfowl.Popups;

/// <summary>A popup that lasts as long as the particles of the particle system on its object.</summary>
public class NuvoParticlePopup : NuvoPopup
{
    private ParticleSystem? myParticleSystem;

    public bool hasStarted;

    protected override void OnCreated()
    {
        myParticleSystem = GetComponent<ParticleSystem>() ?? GameObject.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        Stop();
        hasStarted = false;
    }

    public override void Play()
    {
        hasStarted = true;
        var particles = myParticleSystem;
        if (particles is not null)
        {
            particles.GameObject.SetActive(true);
            particles.Clear();
            particles.EmissionEnabled = true;
            // Stopping first makes Play start the cycle again from time 0.
            particles.Stop();
            particles.Play();
        }

        PlaySound();
    }

    public override void Stop()
    {
        if (myParticleSystem is null) return;
        myParticleSystem.Stop();
        myParticleSystem.EmissionEnabled = false;
    }

    protected override void OnFrame()
    {
        if (!hasStarted || myParticleSystem is { IsAlive: true }) return;
        // The end is reported once: the manager moves on at the first report.
        hasStarted = false;
        DispatchCompleteEvent();
    }
}
