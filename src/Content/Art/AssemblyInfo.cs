using System.Runtime.CompilerServices;

// The picture tests drive the cache with their own catalog entries (one that fails to draw, for instance).
[assembly: InternalsVisibleTo("Kerbside.Content.Tests")]
