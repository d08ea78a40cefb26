using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>
/// A static mesh collider a scene is about to have, described ahead so its triangle mesh can be
/// worked out on a worker (see <see cref="Runtime.PrepareSceneryMeshes"/>): the mesh as given to
/// <see cref="MeshCollider.SetMesh"/> and the scale the collider will have.
/// </summary>
public readonly record struct GroundPiece(Vector3[] Vertices, int[] Triangles, Vector3 Scale);
