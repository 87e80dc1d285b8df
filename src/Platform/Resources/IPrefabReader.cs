using Cubefall.Platform.Core;

namespace Cubefall.Platform.Resources;

/// <summary>Builds a node template from a prefab file. Returns null with an error text when the file is not one; the text says why and leaves naming the file to the caller.</summary>
public interface IPrefabReader
{
    Node? Read(string filePath, out string error);
}
