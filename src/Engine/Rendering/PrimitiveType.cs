namespace Engine;

/// <summary>Built-in shapes. Sizes: cube 1, sphere diameter 1, capsule and cylinder 1 wide and 2 tall, plane 10 x 10 facing up, quad 1 x 1 facing -Z.</summary>
public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }
