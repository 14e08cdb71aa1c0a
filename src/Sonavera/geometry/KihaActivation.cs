using System.Collections;
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Banks the spirit figure in turn: right, level, left, level, every 3.33 seconds, for as long as
/// it lives. Routines end when their object goes inactive, so the round starts again each time
/// the figure shows.
/// </summary>
public class KihaActivation : Behaviour
{
    public const float Beat = 3.33f;
    public Animator? animator;

    protected override void OnEnable() => StartRoutine(cFly());

    IEnumerator cFly()
    {
        while (true)
        {
            yield return Wait.Seconds(Beat);
            animator?.SetTrigger("FlyRight");
            yield return Wait.Seconds(Beat);
            animator?.SetTrigger("FlyIdle");
            yield return Wait.Seconds(Beat);
            animator?.SetTrigger("FlyLeft");
            yield return Wait.Seconds(Beat);
            animator?.SetTrigger("FlyIdle");
        }
    }
}
