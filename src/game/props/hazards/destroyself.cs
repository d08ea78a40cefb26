using System.Collections;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>Switches its object off 3 seconds after the object's first frame, once.</summary>
public sealed class destroyself : Behaviour
{
    protected override void OnStart() => StartRoutine(destroyme());

    private IEnumerator destroyme()
    {
        yield return Wait.Seconds(3f);
        Owner.SetActive(false);
    }
}
