using System.Numerics;

namespace Sugarworks.Desktop.Tests;

/// <summary>Equality of vectors within a distance, for assertions on computed positions.</summary>
public sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
