using System.Numerics;
using Raylib_cs;

namespace Redline.Desktop.Rendering;

/// <summary>One uploaded piece of a mesh with its bounds in the mesh's own space.</summary>
public readonly record struct GpuChunk(Mesh Mesh, Vector3 Min, Vector3 Max);
