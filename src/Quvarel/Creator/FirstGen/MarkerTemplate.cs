using Quvarel.Level;

namespace Quvarel.Creator.FirstGen;

/// <summary>What a palette item makes when a new marker is dragged from it: a shape of a width, in a zone.</summary>
public sealed record MarkerTemplate(EventType type, ObstacleType shape, int size, bool seb);
