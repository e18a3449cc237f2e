namespace Ludo.Platform.Scenes;

/// <summary>
/// Builds an object tree in a scene, under <c>parent</c> (null: at the top level), and answers its
/// root. Templates are how objects are made at run time; some are registered by name as resources.
/// </summary>
public delegate SceneObject Template(Scene scene, SceneObject? parent);
