namespace Tarnwick.Game.Tests;

/// <summary>One use of a type defined in another folder of the game: the using file, the type, the folder that defines it.</summary>
public readonly record struct FolderReference(string File, string Type, string FromFolder, string ToFolder);
