namespace Ludo.Platform.Scenes;

/// <summary>Where a component is in its life. It only ever moves forward through these.</summary>
public enum ComponentState
{
    /// <summary>Constructed and given its scene data; its creation hook has not run yet.</summary>
    Constructed,

    /// <summary>Its creation hook has run; its start hook runs before its first every-frame hook, in the first frame its object is active.</summary>
    Created,

    /// <summary>Its start hook has run; it gets every-frame hooks while its object is active.</summary>
    Started,

    /// <summary>Its object was destroyed; it gets no more hooks and its routines are stopped.</summary>
    Destroyed,
}
