using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Crayons.Window.Tests")]

namespace Crayons.Platform.Sdl;
