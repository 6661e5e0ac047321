using System.Numerics;

namespace Umbrix.Engine.Math;

public struct Ray { public Vector3 origin; public Vector3 direction; public Ray(Vector3 o, Vector3 d){origin=o; direction=Vector3.Normalize(d);} public Vector3 GetPoint(float d) => origin + direction*d; }
