using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>Turns its object steadily about its own axes, degrees per second (a fifth as fast with reduced motion, <see cref="Motion.SpinScale"/>).</summary>
public class Spin : Behaviour
{
    public Vector3 _degreesPerSecond = new(0, 5, 0);

    protected override void Update()
    {
        if (_degreesPerSecond != Vector3.Zero) transform.localRotation *= Rotation.Euler(_degreesPerSecond * (Motion.SpinScale * Time.deltaTime));
    }
}
