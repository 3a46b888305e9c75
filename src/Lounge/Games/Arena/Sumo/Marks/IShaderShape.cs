using System.Numerics;

namespace Lounge.Games.Arena.Sumo.Marks;

/// <summary>
/// A mark the ground shader draws from fixed-size arrays: the shape type names its properties (first the integer
/// count, then one vector array per piece of data) and its capacity; an instance reports which of its data changed
/// and hands out its vectors.
/// </summary>
public interface IShaderShape
{
    /// <summary>The count property's identifier, then one identifier per vector array.</summary>
    List<int> GetPropertyIds();

    /// <summary>Bit k set when the k-th vector array's data changed since the last call; the call clears the flags.</summary>
    int NeedsUpdate();

    /// <summary>This shape's vector for one vector-array property.</summary>
    Vector4 GetData(int propertyId);

    /// <summary>The length of the shader's arrays for this shape type.</summary>
    int GetMaxSize();
}

/// <summary>A shape whose strength (0 invisible, 1 full) can be faded.</summary>
public interface IShaderShapeAnimated : IShaderShape
{
    void SetStrength(float value);
}

/// <summary>One buffer of shapes of one type over a material's arrays.</summary>
public interface IShaderProperty
{
    void Add(IShaderShape shape);
    void Remove(IShaderShape shape);
    void Update(Lounge.Engine.Rendering.Material material);
}
