namespace Crayons.Frame;
