using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// A billboard showing a random one of the first four car posters in <see cref="Cars"/>, changed
/// when it starts and then every 2 to 5 whole seconds (time since launch).
/// </summary>
public sealed class CarBoard : Behavior
{
    /// <summary>The posters; the board picks among the first four.</summary>
    public Picture?[] Cars = Array.Empty<Picture?>();
    /// <summary>Time since launch of the next change, seconds.</summary>
    public float timer;
    private Material? _material;

    protected override void Start()
    {
        _material = Owner.GetComponent<MeshRenderer>()?.OwnMaterial(0);
        Change();
    }

    protected override void Step()
    {
        if (Runtime.Clock.SinceLaunch > timer) Change();
    }

    private void Change()
    {
        var dice = Runtime.Dice;
        // A board given fewer than four posters picks among those it has rather than past its list.
        int choices = Math.Min(4, Cars.Length);
        if (choices > 0)
        {
            int r = dice.Range(0, choices);
            if (_material is not null) _material.MainPicture = Cars[r];
        }
        timer = Runtime.Clock.SinceLaunch + dice.RangeInclusive(2, 5);
    }
}
