namespace Skyfowl.Content;

/// <summary>
/// Shape of a voiced cry (a grunt, a squawk): a buzzing source whose pitch rises to a peak then falls,
/// roughened by flutter and by grit (each cycle a little longer or shorter, louder or softer than the
/// last, as a strained throat does), and coloured by three resonances that give the vowel.
/// </summary>
internal readonly record struct Cry(
    double Seconds,
    float StartHz,
    float PeakHz,
    float EndHz,
    float PeakAt,
    float Formant1,
    float Formant2,
    float Formant3,
    float Q,
    float FlutterHz,
    float FlutterDepth,
    float Breath,
    double Attack = 0.012,
    float Grit = 0f);
