namespace Crayons.Screens;
