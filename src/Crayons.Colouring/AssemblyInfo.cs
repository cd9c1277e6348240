namespace Crayons.Colouring;
