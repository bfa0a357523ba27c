/*
 * Selects which primitive a renderer or baked part draws; Box is the zero value.
 */
using System.Numerics;

namespace Strut.Engine;

public enum PrimitiveShape { Box, Sphere, Cylinder, Cone, Plane, Quad }
