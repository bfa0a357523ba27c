// STUB: owned by spine; replaced at merge.
using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Strut.Content")]
