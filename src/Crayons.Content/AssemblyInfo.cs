namespace Crayons.Content;
