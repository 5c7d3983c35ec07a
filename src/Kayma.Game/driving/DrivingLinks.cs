namespace Kayma.Game.Driving;

// The car controller's references to components that later work delivers; they implement these.

/// <summary>The driving scene's fuel component on "yakıt kontrol".</summary>
public interface IFuelComponent
{
    VehicleControl? araçkontrolsınıfı { get; set; }
}

/// <summary>A police car's light bar component.</summary>
public interface IPoliceLights
{
}
