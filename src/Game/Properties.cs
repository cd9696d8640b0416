using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Game.Tests")]
[assembly: InternalsVisibleTo("Desktop.Tests")]
[assembly: InternalsVisibleTo("Fletch.Bench")]
