namespace Kaldrix.Content.Data;

/// <summary>Body families; each has its own silhouette rules in the body generator.</summary>
public enum CarFamily
{
    Hatchback,
    Coupe,
    Saloon,
    Wagon,
    Muscle,
    Pickup,
    Suv,
    Supercar,
}

/// <summary>Head- and tail-lamp shapes.</summary>
public enum LampStyle
{
    Round,
    Square,
    Slim,
    Twin,
    Wedge,
}

/// <summary>Front grille shapes.</summary>
public enum GrilleStyle
{
    Bars,
    Mesh,
    Slot,
    Wide,
    Split,
}
