using System.Runtime.CompilerServices;

// The audio tests check the loop machinery (wrap-around of notes, reverb, echo, limiter) directly.
[assembly: InternalsVisibleTo("Kerbside.Content.Tests")]
