namespace Kerbside.Desktop.Tests.Desktop;

public class MeshSplitterTests
{
    [Theory]
    [InlineData(1, 65535)]
    [InlineData(30000, 65535)]   // 90 000 vertices: more than 16-bit indices reach
    [InlineData(10, 6)]
    [InlineData(10, 3)]
    public void ChunksStayUnderTheVertexLimitAndKeepEveryTriangle(int triangles, int max)
    {
        var indices = new int[triangles * 3];
        for (int i = 0; i < indices.Length; i++) indices[i] = i % 7 == 0 ? 0 : i; // some shared vertices
        var chunks = MeshSplitter.Split(indices, 0, indices.Length, max);
        var rebuilt = new List<int>();
        foreach (var c in chunks)
        {
            Assert.InRange(c.Vertices.Length, 1, max);
            Assert.Equal(0, c.Indices.Length % 3);
            Assert.All(c.Indices, i => Assert.InRange(i, 0, c.Vertices.Length - 1));
            rebuilt.AddRange(c.Indices.Select(i => c.Vertices[i]));
        }
        Assert.Equal(indices, rebuilt);
    }

    [Fact]
    public void ASubRangeSplitsOnlyItsOwnTriangles()
    {
        int[] indices = [0, 1, 2, 2, 1, 3, 3, 4, 5];
        var chunk = Assert.Single(MeshSplitter.Split(indices, 3, 9, 100));
        Assert.Equal([2, 1, 3, 4, 5], chunk.Vertices);
        Assert.Equal([0, 1, 2, 2, 3, 4], chunk.Indices);
    }
}
