using Tarnwick.Platform.Rendering;

namespace Tarnwick.Game;

/// <summary>How a catalogue truck is drawn: the cab's shape and height, its nose and its colours.</summary>
/// <param name="Paint">Cab colour.</param>
/// <param name="Trim">Bumper, grille and stripe colour.</param>
/// <param name="CabHeight">Height of the cab's box above its floor, metres.</param>
/// <param name="CabLength">Length of the cab (a sleeper is longer), metres.</param>
/// <param name="Bonnet">Length of an engine bonnet in front of the cab; 0 for a cab over the engine.</param>
/// <param name="RoofSpoiler">A tall fairing on the roof.</param>
/// <param name="Stacks">Exhaust stacks behind the cab (otherwise one short pipe under it).</param>
/// <param name="Grille">The grille's face.</param>
/// <param name="SideSkirts">Fairings between the axles, hiding the tanks.</param>
/// <param name="Visor">A sun visor over the windscreen.</param>
/// <param name="RoofLamps">A bar of lamps on the roof.</param>
public sealed record TruckLook(Color Paint, Color Trim, float CabHeight, float CabLength, float Bonnet, bool RoofSpoiler, bool Stacks,
    TruckGrille Grille = TruckGrille.Bars, bool SideSkirts = false, bool Visor = false, bool RoofLamps = false);
