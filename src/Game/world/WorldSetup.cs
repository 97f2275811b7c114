using Tarnwick.Platform.Runtime;

namespace Tarnwick.Pathfinding;

/// <summary>Puts the world builder on an object of the driving scene, with the catalogue as its settings.</summary>
public static class WorldSetup
{
    public static PathController Create(GameObject host, WorldCatalogue catalogue, EventDispatcher? eventDispatcher = null)
    {
        var instantiator = host.GetComponent<PathInstantiator>() ?? host.AddComponent<PathInstantiator>();
        var controller = host.GetComponent<PathController>() ?? host.AddComponent<PathController>();
        controller.cities = catalogue.Cities;
        controller.paths = catalogue.Paths;
        controller.pathInstantiator = instantiator;
        controller.eventDispatcher = eventDispatcher;
        instantiator.expectedCityCentre = city => catalogue.Cities.Contains(city) ? catalogue.CentreOf(city) : null;
        return controller;
    }
}
