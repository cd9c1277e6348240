namespace Crayons.Platform.Sdl;
