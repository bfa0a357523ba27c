using System.Runtime.CompilerServices;

// Scene builders in Content set the designer fields of game components, as the editor would.
[assembly: InternalsVisibleTo("Strut.Content")]
