/*
 * Names the built-in shapes mesh renderers and particles draw; zero, the default, is a cube.
 */
namespace Selvor.Engine;

public enum PrimitiveShape { Cube = 0, Sphere = 1, Cylinder = 2, Capsule = 3, Plane = 4, Cone = 5, Wedge = 6 }
