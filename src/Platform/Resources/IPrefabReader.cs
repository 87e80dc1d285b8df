using Cubefall.Platform.Core;

namespace Cubefall.Platform.Resources;

/// <summary>Builds a node template from a prefab file. Returns null with an error text when the file is not one.</summary>
public interface IPrefabReader
{
    Node? Read(string filePath, out string error);
}
