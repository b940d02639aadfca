namespace Kerbside.Game;

/// <summary>Binds the car's own camera views to the named action "views": each press sets the next view.</summary>
public sealed class CarViewsKey : Kerbside.Engine.Behavior
{
    protected override void Step()
    {
        if (!Runtime.Input.Action("views").Pressed) return;
        if (GetComponent<PlayerCar_Script>() is { IsLive: true } car) car.Views.setCameraView();
    }
}
